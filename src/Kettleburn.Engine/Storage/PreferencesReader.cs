using System.Text.Json;

namespace Kettleburn.Engine;

/// <summary>
/// Reads a preferences file key by key: one bad value costs that key only, never the player's whole
/// progress. A file cut short keeps the keys before the cut.
/// </summary>
internal static class PreferencesReader
{
    /// <summary>What a read found: the keys that read well and one line for everything that did not.</summary>
    internal sealed record Result(Dictionary<string, object> Values, List<string> Problems);

    public static Result Read(ReadOnlySpan<byte> utf8)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var problems = new List<string>();
        var twice = new HashSet<string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("the file does not hold an object");
                return new Result(values, problems);
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                reader.Read();
                var value = ValueOf(ref reader);
                if (values.ContainsKey(key) || twice.Contains(key))
                {
                    // Which of the two the player meant cannot be told; the copy set aside keeps both.
                    values.Remove(key);
                    if (twice.Add(key)) problems.Add($"\"{key}\" is given twice");
                    continue;
                }
                if (value is null) problems.Add($"\"{key}\" is neither a whole number nor a text");
                else values[key] = value;
            }
            if (reader.TokenType != JsonTokenType.EndObject) problems.Add("the file does not hold an object");
            else if (reader.Read()) problems.Add("the file goes on after its object");
        }
        catch (JsonException e)
        {
            problems.Add($"the file is cut short or garbled at byte {reader.BytesConsumed} ({e.Message})");
        }
        return new Result(values, problems);
    }

    /// <summary>The value under the reader as an int or a string, or null (its subtree skipped) when it is neither.</summary>
    private static object? ValueOf(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out var i)) return i;
                // 4.0 is a whole number written long-hand; 1.5 and 1e30 are not ours.
                if (reader.TryGetDecimal(out var d) && d == decimal.Truncate(d) && d is >= int.MinValue and <= int.MaxValue) return (int)d;
                return null;
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                reader.Skip();
                return null;
            default:
                return null;
        }
    }
}
