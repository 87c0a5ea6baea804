using System.Globalization;

namespace Kettleburn.Desktop.Tests;

/// <summary>
/// Outlined labels are drawn from a copy of the texture they are made in. The copy must show exactly what the
/// texture holds, on every frame: rows the wrong way up, a place off by a pixel or a label made again but not
/// copied would all show as a different picture. And the copy must be what frames draw from, or the software
/// driver stops each of them to finish the texture.
/// </summary>
public sealed class LabelCopyTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-labels-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    [InlineData("--level 1 --seconds 0.15")]                      // the goals popup growing in: its labels drawn scaled
    [InlineData("--level 1 --seconds 1")]                         // at rest, on whole pixels
    [InlineData("--level 34 --seconds 2.6 --moves 4,4>4,5")]      // score, moves and goals made again during a combo
    [InlineData("--seconds 1")]                                   // the home screen
    public void Labels_drawn_from_the_copy_look_as_drawn_from_their_own_texture(string arguments)
    {
        var copied = Shot("copied", arguments, "1");
        var straight = Shot("straight", arguments, "0");
        Assert.True(copied.AsSpan().SequenceEqual(straight), $"the pictures differ for {arguments}");
    }

    [WindowFact]
    public void Only_a_frame_that_makes_label_pictures_draws_from_the_texture_they_are_made_in()
    {
        const string combo = "--level 34 --seconds 2.6 --moves 4,4>4,5 --uncapped";
        var copied = Frames("copied", combo, "1");
        Assert.Contains(copied, f => f.Made);
        Assert.All(copied.Where(f => f.Index > 0 && !f.Made), f => Assert.False(f.SampledTarget, $"frame {f.Index} drew from the target"));

        // Without the copy every frame showing a label does: the column tells one from the other.
        Assert.All(Frames("straight", combo, "0").Where(f => f.Index > 0), f => Assert.True(f.SampledTarget, $"frame {f.Index}"));
    }

    private byte[] Shot(string name, string arguments, string copy)
    {
        var png = Path.Combine(folder, name + ".png");
        CheckProcess.RunWithOutput(folder, png, arguments, environment: new Dictionary<string, string> { [SampledCopy.Variable] = copy });
        return File.ReadAllBytes(png);
    }

    private sealed record Frame(int Index, bool Made, bool SampledTarget);

    private List<Frame> Frames(string name, string arguments, string copy)
    {
        var log = Path.Combine(folder, name + ".csv");
        CheckProcess.RunWithOutput(folder, Path.Combine(folder, name + ".png"), arguments,
            environment: new Dictionary<string, string> { [SampledCopy.Variable] = copy, [FrameLog.EnvironmentVariable] = log });
        var lines = File.ReadAllLines(log);
        var header = lines[0].Split(',');
        int Column(string[] row, string column) => int.Parse(row[Array.IndexOf(header, column)], CultureInfo.InvariantCulture);
        return lines.Skip(1).Select(l => l.Split(','))
            .Select(r => new Frame(Column(r, "frame"), Column(r, "labelsRendered") > 0, Column(r, "targetsSampled") > 0)).ToList();
    }
}
