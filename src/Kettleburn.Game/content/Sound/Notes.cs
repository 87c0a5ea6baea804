/*
 * Turns note names into frequencies and splits tune strings into notes with lengths in beats.
 */
using System.Globalization;

namespace Kettleburn.Game.Content;

/// <summary>Equal-tempered note names ("A4" = 440 Hz, "C#5", "Bb3").</summary>
public static class Notes
{
    /// <summary>
    /// Semitones from the A of the same octave; C is -9 because octave numbers change at C.
    /// </summary>
    private static readonly Dictionary<char, int> Steps = new() { ['C'] = -9, ['D'] = -7, ['E'] = -5, ['F'] = -4, ['G'] = -2, ['A'] = 0, ['B'] = 2 };

    public static float Hz(string note)
    {
        if (note.Length < 2 || !Steps.TryGetValue(char.ToUpperInvariant(note[0]), out int semis))
            throw new FormatException($"'{note}' is not a note name.");
        int i = 1;
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        int octave = int.Parse(note.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture);
        // Twelve semitones double the frequency. Bb3 gives 2 - 1 - 12 = -11, about 233 Hz.
        return 440f * MathF.Pow(2, (semis + (octave - 4) * 12) / 12f);
    }

    /// <summary>Reads "note:beats" words; a rest ("-") gives no note.</summary>
    public static IEnumerable<(string? Note, float Beats)> ParseLine(string line)
    {
        // Runs as the caller enumerates, so a malformed word throws after the notes before it have
        // been handed out.
        foreach (var word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = word.Split(':');
            if (parts.Length != 2)
                throw new FormatException($"'{word}' is not note:beats.");
            yield return (parts[0] == "-" ? null : parts[0], float.Parse(parts[1], CultureInfo.InvariantCulture));
        }
    }
}
