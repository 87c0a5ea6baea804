/*
 * Turns an object graph into JSON text by walking declared types and values side by side. Emit is
 * the centre: it writes scalars itself and sends lists, maps and records to the matching method,
 * which calls back into Emit for nested values. All append to one StringBuilder, and whoever calls
 * a method has already written the indentation of its first line, so the indent passed along
 * serves only the lines after it. Scalar, which writes the member names too, keeps the text to
 * forms that JsonDocumentReader accepts.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kettleburn.Core;

/// <summary>
/// Writes a record as an indented JSON document of its kind, the inverse of
/// <see cref="JsonDocumentReader"/>: every field with its value (defaults included), in field
/// order; enumerations by name; "$type" on every item whose type has kinds (cells, goals,
/// score overrides). Records and lists of scalars only (a cell, a goal, the colours) stand on
/// one line. Reading the text again gives the same record.
/// </summary>
public static class JsonDocumentWriter
{
    private const string Indent = "  ";

    /// <summary>
    /// Uses the static type T, not the record's own class, because the declared type decides
    /// whether the root gets a "$type".
    /// </summary>
    public static string Write<T>(T record) where T : class => Write(record, typeof(T));

    public static string Write(object record, Type declaredType)
    {
        var text = new StringBuilder();
        Emit(text, declaredType, record, "");
        return text.Append(Environment.NewLine).ToString();
    }

    private static void Emit(StringBuilder text, Type type, object? value, string indent)
    {
        if (value is null || IsScalar(type))
        {
            text.Append(Scalar(value));
            return;
        }
        if (DocumentSchema.IsList(type, out var element))
        {
            // Each item travels with the list's declared element type, from which Emit can tell
            // whether "$type" is needed.
            var items = ((IList)value).Cast<object?>().Select(item => (element, item)).ToList();
            EmitArray(text, items, indent);
            return;
        }
        if (DocumentSchema.IsMap(type, out var keyType, out var valueType))
        {
            EmitMap(text, (IDictionary)value, keyType, valueType, indent);
            return;
        }
        // Fields come from the object's actual class, but the need for "$type" is judged by the
        // declared type, since that is all the reader knows. The full name is written because the
        // reader compares with FullName.
        var kind = value.GetType();
        var members = new List<(string Name, Type Type, object? Value)>();
        if (DocumentSchema.HasKinds(type))
            members.Add(("$type", typeof(string), kind.FullName));
        foreach (var field in DocumentSchema.FieldsOf(kind))
            members.Add((field.Name, field.FieldType, field.GetValue(value)));
        EmitObject(text, members, indent);
    }

    private static void EmitObject(StringBuilder text, List<(string Name, Type Type, object? Value)> members, string indent)
    {
        if (members.Count == 0)
        {
            text.Append("{}");
            return;
        }
        // One nested list, map or record that is not null is enough to put each member on its own
        // line.
        if (members.All(m => m.Value is null || IsScalar(m.Type)))
        {
            text.Append("{ ").AppendJoin(", ", members.Select(m => Scalar(m.Name) + ": " + Scalar(m.Value))).Append(" }");
            return;
        }
        var inner = indent + Indent;
        text.Append('{').Append(Environment.NewLine);
        for (var i = 0; i < members.Count; i++)
        {
            text.Append(inner).Append(Scalar(members[i].Name)).Append(": ");
            Emit(text, members[i].Type, members[i].Value, inner);
            // No comma after the last member: the reader does not allow trailing ones.
            text.Append(i < members.Count - 1 ? "," : "").Append(Environment.NewLine);
        }
        text.Append(indent).Append('}');
    }

    private static void EmitArray(StringBuilder text, List<(Type Type, object? Value)> items, string indent)
    {
        if (items.Count == 0)
        {
            text.Append("[]");
            return;
        }
        // Null entries count as scalars here, whatever the element type. Sixteen values still
        // share a line; with seventeen each gets its own.
        if (items.All(i => i.Value is null || IsScalar(i.Type)) && items.Count <= 16)
        {
            text.Append("[ ").AppendJoin(", ", items.Select(i => Scalar(i.Value))).Append(" ]");
            return;
        }
        var inner = indent + Indent;
        text.Append('[').Append(Environment.NewLine);
        for (var i = 0; i < items.Count; i++)
        {
            text.Append(inner);
            Emit(text, items[i].Type, items[i].Value, inner);
            text.Append(i < items.Count - 1 ? "," : "").Append(Environment.NewLine);
        }
        text.Append(indent).Append(']');
    }

    private static void EmitMap(StringBuilder text, IDictionary map, Type keyType, Type valueType, string indent)
    {
        // Sorted by numeric value, so the text does not depend on the order in which entries were
        // added.
        var keys = map.Keys.Cast<Enum>().OrderBy(k => Convert.ToInt64(k, CultureInfo.InvariantCulture)).ToList();
        // A single undefined key moves the whole map to the array form. An empty map passes this
        // test and comes out as {}.
        if (keys.All(k => Enum.IsDefined(keyType, k)))
        {
            EmitObject(text, keys.Select(k => (k.ToString(), valueType, map[k])).ToList(), indent);
            return;
        }
        // keys that no enumerator names can only be written in the array form
        var entries = keys.Select(k => (typeof(object), (object?)new MapEntry(k, valueType, map[k]))).ToList();
        var inner = indent + Indent;
        text.Append('[').Append(Environment.NewLine);
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = (MapEntry)entries[i].Item2!;
            text.Append(inner);
            // The reader takes a numeric "Key" in this form. An unnamed key 7 with the value 1.5
            // gives { "Key": 7, "Value": 1.5 }.
            EmitObject(text, [("Key", keyType, entry.Key), ("Value", entry.ValueType, entry.Value)], inner);
            text.Append(i < entries.Count - 1 ? "," : "").Append(Environment.NewLine);
        }
        text.Append(indent).Append(']');
    }

    private sealed record MapEntry(Enum Key, Type ValueType, object? Value);

    private static bool IsScalar(Type type) => type.IsPrimitive || type.IsEnum || type == typeof(string);

    /// <summary>One scalar as JSON text: escaping and number forms as System.Text.Json writes them.</summary>
    private static string Scalar(object? value)
    {
        // Handled ahead of the rest because Utf8JsonWriter throws for numbers that are not finite.
        // The words go out without quotes, as the reader expects number tokens.
        switch (value)
        {
            case float f when !float.IsFinite(f):
                return NonFinite(f);
            case double d when !double.IsFinite(d):
                return NonFinite(d);
        }
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the stream is read. The
        // relaxed encoder leaves accented letters and characters such as < and & readable, while
        // quotes, backslashes and control characters are still escaped.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            switch (value)
            {
                case null: writer.WriteNullValue(); break;
                case int i: writer.WriteNumberValue(i); break;
                case long l: writer.WriteNumberValue(l); break;
                // Kept apart from double so that the shortest float form is written: 0.1f gives
                // 0.1, where widening would give 0.10000000149011612.
                case float f: writer.WriteNumberValue(f); break;
                case double d: writer.WriteNumberValue(d); break;
                case bool b: writer.WriteBooleanValue(b); break;
                case string s: writer.WriteStringValue(s); break;
                // Must stand before the general Enum case, which writes values without a name as
                // numbers; TryReadEnum takes both forms.
                case Enum e when Enum.IsDefined(e.GetType(), e): writer.WriteStringValue(e.ToString()); break;
                case Enum e: writer.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); break;
                default: writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            }
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // the number tokens a document may use for them
    private static string NonFinite(double value) => double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";
}
