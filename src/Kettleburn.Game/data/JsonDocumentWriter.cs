using System.Collections;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kettleburn.Core;

/// <summary>
/// Writes a record as an indented JSON document of its kind, the inverse of
/// <see cref="JsonDocumentReader"/>: every field with its value (defaults included), in field
/// order; enumerations by name; "$type" on every item whose type has kinds (cells, goals,
/// score overrides). Reading the text again gives the same record.
/// </summary>
public static class JsonDocumentWriter
{
    public static string Write<T>(T record) where T : class => Write(record, typeof(T));

    public static string Write(object record, Type declaredType)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions
        {
            Indented = true,
            IndentSize = 2,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            WriteValue(writer, declaredType, record);
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + Environment.NewLine;
    }

    private static void WriteValue(Utf8JsonWriter writer, Type type, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                return;
            case int i:
                writer.WriteNumberValue(i);
                return;
            case long l:
                writer.WriteNumberValue(l);
                return;
            case float f:
                WriteDouble(writer, f, float.IsFinite(f), () => writer.WriteNumberValue(f));
                return;
            case double d:
                WriteDouble(writer, d, double.IsFinite(d), () => writer.WriteNumberValue(d));
                return;
            case bool b:
                writer.WriteBooleanValue(b);
                return;
            case string s:
                writer.WriteStringValue(s);
                return;
            case Enum e:
                WriteEnum(writer, e);
                return;
        }
        if (DocumentSchema.IsList(type, out var element))
        {
            writer.WriteStartArray();
            foreach (var item in (IList)value)
                WriteValue(writer, element, item);
            writer.WriteEndArray();
            return;
        }
        if (DocumentSchema.IsMap(type, out var keyType, out var valueType))
        {
            WriteMap(writer, (IDictionary)value, keyType, valueType);
            return;
        }
        WriteRecord(writer, type, value);
    }

    private static void WriteDouble(Utf8JsonWriter writer, double value, bool finite, Action writeFinite)
    {
        if (finite)
            writeFinite();
        else if (double.IsNaN(value))
            writer.WriteNullValue(); // cannot come from a document
        else
            writer.WriteRawValue(value > 0 ? "1e999" : "-1e999"); // reads back as an infinity
    }

    private static void WriteEnum(Utf8JsonWriter writer, Enum value)
    {
        if (Enum.IsDefined(value.GetType(), value))
            writer.WriteStringValue(value.ToString());
        else
            writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteMap(Utf8JsonWriter writer, IDictionary map, Type keyType, Type valueType)
    {
        var keys = map.Keys.Cast<Enum>().OrderBy(k => Convert.ToInt64(k, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        if (keys.All(k => Enum.IsDefined(keyType, k)))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
            {
                writer.WritePropertyName(key.ToString());
                WriteValue(writer, valueType, map[key]);
            }
            writer.WriteEndObject();
            return;
        }
        // keys that no enumerator names can only be written in the array form
        writer.WriteStartArray();
        foreach (var key in keys)
        {
            writer.WriteStartObject();
            writer.WritePropertyName("Key");
            WriteEnum(writer, key);
            writer.WritePropertyName("Value");
            WriteValue(writer, valueType, map[key]);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    private static void WriteRecord(Utf8JsonWriter writer, Type declared, object record)
    {
        var kind = record.GetType();
        writer.WriteStartObject();
        if (DocumentSchema.HasKinds(declared))
            writer.WriteString("$type", kind.FullName);
        foreach (var field in DocumentSchema.FieldsOf(kind))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.FieldType, field.GetValue(record));
        }
        writer.WriteEndObject();
    }
}
