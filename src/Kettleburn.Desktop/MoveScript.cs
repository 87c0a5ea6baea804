using System.Globalization;
using Kettleburn.Engine;

namespace Kettleburn.Desktop;

/// <summary>One step of a check run: a drag from one cell onto another, or a pause.</summary>
public abstract record ScriptStep
{
    public sealed record Drag(int FromX, int FromY, int ToX, int ToY) : ScriptStep;
    public sealed record Pause(double Seconds) : ScriptStep;

    /// <summary>The waits of a script add up to an hour of play at most, the longest timed level.</summary>
    public const double MaxWaitSeconds = 3600;

    /// <summary>A click on the on-screen control of that name (a booster button, "SettingsButton", a popup's "OkButton").</summary>
    public sealed record Tap(string Control) : ScriptStep;

    /// <summary>Text typed into the selected control (a text field that a tap has selected).</summary>
    public sealed record Type(string Text) : ScriptStep;

    /// <summary>A key pressed for one frame, with the modifiers held meanwhile ("key Shift+Tab", "key Alt+Enter").</summary>
    public sealed record KeyPress(Key Key, IReadOnlyList<Key> Held) : ScriptStep;

    private static readonly IReadOnlyDictionary<string, Key> Modifiers = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase)
    {
        ["Shift"] = Key.LeftShift, ["Alt"] = Key.LeftAlt, ["Ctrl"] = Key.LeftControl, ["Control"] = Key.LeftControl,
    };

    private static KeyPress ParseKey(string part)
    {
        var names = part[4..].Split('+', StringSplitOptions.TrimEntries);
        var held = new List<Key>();
        for (var i = 0; i < names.Length - 1; i++)
            held.Add(Modifiers.TryGetValue(names[i], out var m) ? m : throw new FormatException($"\"{part}\": \"{names[i]}\" is not Shift, Alt or Ctrl."));
        var last = names[^1];
        if (last.Length == 0 || last.All(char.IsDigit) || !Enum.TryParse<Key>(last, ignoreCase: true, out var key) || key == Key.None)
            throw new FormatException($"\"{part}\": \"{last}\" is not a key; keys are {string.Join(", ", Enum.GetValues<Key>().Skip(1))}.");
        return new KeyPress(key, held);
    }

    /// <summary>"x,y>x,y;wait 1.5;tap SettingsButton;..." as the scenario runner writes moves, plus taps on controls.</summary>
    public static List<ScriptStep> Parse(string? text)
    {
        var steps = new List<ScriptStep>();
        if (string.IsNullOrWhiteSpace(text)) return steps;
        var waited = 0.0;
        foreach (var raw in text.Split(';'))
        {
            var part = raw.Trim();
            if (part.Length == 0) continue;
            if (part.StartsWith("wait ", StringComparison.Ordinal))
            {
                if (!double.TryParse(part[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0) || !double.IsFinite(s))
                    throw new FormatException($"\"{part}\": wait needs a number of seconds.");
                waited += s;
                if (waited > MaxWaitSeconds)
                    throw new FormatException($"\"{part}\": the waits add up to more than {MaxWaitSeconds} seconds, the most a check run plays.");
                steps.Add(new Pause(s));
                continue;
            }
            if (part.StartsWith("key ", StringComparison.Ordinal))
            {
                steps.Add(ParseKey(part));
                continue;
            }
            if (part.StartsWith("tap ", StringComparison.Ordinal))
            {
                var name = part[4..].Trim();
                if (name.Length == 0) throw new FormatException($"\"{part}\": tap needs the name of a control.");
                steps.Add(new Tap(name));
                continue;
            }
            if (part.StartsWith("type ", StringComparison.Ordinal))
            {
                // Taken from the raw step, so that the text keeps its blanks.
                steps.Add(new Type(raw.TrimStart()[5..]));
                continue;
            }
            var ends = part.Split('>');
            if (ends.Length != 2) throw new FormatException($"\"{part}\" is not a move: write x,y>x,y.");
            var (ax, ay) = Cell(ends[0], part);
            var (bx, by) = Cell(ends[1], part);
            steps.Add(new Drag(ax, ay, bx, by));
        }
        return steps;
    }

    private static (int, int) Cell(string text, string move)
    {
        var xy = text.Split(',');
        if (xy.Length == 2
            && int.TryParse(xy[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)
            && int.TryParse(xy[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var y)
            && x >= 0 && y >= 0)
            return (x, y);
        throw new FormatException($"\"{move}\": \"{text.Trim()}\" is not a cell x,y.");
    }
}
