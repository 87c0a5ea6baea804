using System.Text;
using CsCheck;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Xunit.Abstractions;

namespace Kettleburn.Game.Tests.Fuzz;

/// <summary>
/// The shipped documents, damaged at random, through the reader, the validator and the board builder.
/// Whatever the text, the reader answers with a record or errors, and a level it reads either builds a
/// board or is refused with the reason the game shows; nothing else escapes. CI runs a few seconds;
/// set KETTLEBURN_FUZZ_SECONDS for a longer run, CsCheck_Seed to replay a failure.
/// </summary>
public class DocumentFuzzTests(ITestOutputHelper output)
{
    private static readonly string[] Seeds = LoadSeeds();

    private static readonly string[] Extremes =
        ["0", "-1", "1", "2147483647", "-2147483648", "2147483648", "1e30", "-1e308", "4.0", "0.5", "null", "true", "\"x\"", "[]", "{}", "99999"];

    private static readonly string[] Kinds =
        ["CandyTile", "SpecialCandyTile", "SpecialBlockTile", "CollectableTile", "HoleTile", "LevelTile", "ReachScoreGoal", "CollectCollectableGoal", "Level"];

    private static int Seconds(int ciDefault) =>
        int.TryParse(Environment.GetEnvironmentVariable("KETTLEBURN_FUZZ_SECONDS"), out var s) && s > 0 ? s : ciDefault;

    private static string[] LoadSeeds()
    {
        var seeds = new List<string> { TextResources.Load("game_configuration")! };
        for (var n = 1; TextResources.Load("Levels/" + n) is { } level; n++) seeds.Add(level);
        return seeds.ToArray();
    }

    /// <summary>A shipped document with one to four random damages: a number made extreme, a cut, a doubled or dropped span, a kind swapped, a byte flipped.</summary>
    private static readonly Gen<(int Seed, (int Kind, int At, int Pick)[] Damage)> Damaged =
        Gen.Select(Gen.Int[0, Seeds.Length - 1], Gen.Select(Gen.Int[0, 5], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue]).Array[1, 4]);

    private static string Apply(int seed, (int Kind, int At, int Pick)[] damage)
    {
        var text = Seeds[seed];
        foreach (var (kind, atRaw, pick) in damage)
        {
            if (text.Length == 0) break;
            var at = atRaw % text.Length;
            text = kind switch
            {
                0 => ReplaceNumber(text, at, Extremes[pick % Extremes.Length]),
                1 => text[..at],
                2 => text.Insert(at, text.Substring(at, Math.Min(pick % 200, text.Length - at))),
                3 => text.Remove(at, Math.Min(pick % 40, text.Length - at)),
                4 => SwapKind(text, at, Kinds[pick % Kinds.Length]),
                _ => text[..at] + (char)(pick % 128) + text[(at + 1)..],
            };
        }
        return text;
    }

    private static string ReplaceNumber(string text, int from, string with)
    {
        var start = text.IndexOfAny("-0123456789".ToCharArray(), from);
        if (start < 0) return text;
        var end = start + 1;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '+')) end++;
        return text[..start] + with + text[end..];
    }

    private static string SwapKind(string text, int from, string kind)
    {
        const string marker = "Kettleburn.Game.Common.";
        var start = text.IndexOf(marker, from, StringComparison.Ordinal);
        if (start < 0) return text;
        start += marker.Length;
        var end = text.IndexOf('"', start);
        return end < 0 ? text : text[..start] + kind + text[end..];
    }

    [Fact]
    public void Damaged_documents_are_read_or_refused_never_thrown()
    {
        var runs = 0;
        Damaged.Sample(d =>
        {
            Interlocked.Increment(ref runs);
            var text = Apply(d.Seed, d.Damage);
            if (d.Seed == 0)
            {
                var config = FileUtils.ParseJsonDocument<GameConfiguration>(text, "game_configuration");
                Assert.True(config.Value is not null || config.Errors.Count > 0);
                if (config.Value is { } c) GameConfigurationValidator.Validate(c);
                return;
            }
            var level = FileUtils.ParseJsonDocument<Level>(text, "Levels/" + d.Seed);
            Assert.True(level.Value is not null || level.Errors.Count > 0);
            if (level.Value is { } l) LevelValidator.Validate(l, "Levels/" + d.Seed);
        }, time: Seconds(3), print: d => Apply(d.Seed, d.Damage));
        output.WriteLine($"{runs} damaged documents read");
    }

    [Fact]
    public void A_damaged_level_that_reads_builds_its_board_or_is_refused_with_a_reason()
    {
        var runs = 0;
        var built = 0;
        Damaged.Where(d => d.Seed > 0).Sample(d =>
        {
            var level = FileUtils.ParseJsonDocument<Level>(Apply(d.Seed, d.Damage), "Levels/" + d.Seed).Value;
            if (level is null) return;
            runs++;
            var valid = !LevelValidator.HasErrors(LevelValidator.Validate(level));
            var host = new HeadlessHost(d.Seed);
            var harness = BoardHarness.Create(host.World, () => level);
            try
            {
                harness.Board.LoadLevel();
                host.RunFrames(30); // the first refill, the hint search and a possible new deal
                built++;
            }
            catch (Exception e) when (!valid && e is InvalidDataException or InvalidOperationException or KeyNotFoundException
                                          or IndexOutOfRangeException or ArgumentException)
            {
                // What the game scene catches and shows as "This level could not be loaded."
            }
        }, time: Seconds(4), threads: 1, print: d => Apply(d.Seed, d.Damage));
        output.WriteLine($"{runs} damaged levels read, {built} boards built");
    }
}
