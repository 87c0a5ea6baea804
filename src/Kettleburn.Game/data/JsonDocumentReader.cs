/*
 * Turns JSON text into object graphs in two passes that share the instance fields: a parser builds
 * a tree of nodes with line numbers, then the converters walk that tree by field type and fill
 * objects through reflection. Beforehand Parse blanks comments, overwrites the number forms the
 * tokenizer refuses and indexes line starts, all on one byte array, so a token offset means the
 * same to each step. Both passes report through Fail and go on where they can, so one load gathers
 * several errors. Begin has to clear the shared state first; Finish sorts and logs the errors and
 * copies everything into the result.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Kettleburn.Engine;

namespace Kettleburn.Core;

/// <summary>
/// Reads level and configuration documents into records under the game's reading rules.
/// System.Text.Json's <see cref="Utf8JsonReader"/> does the tokenising (comments
/// skipped, only the first value read); the conversion to records is done here, so that
/// integers stay apart from doubles, names match exactly, duplicates are errors, enumerations
/// and maps take every form the rules allow, and "$type" only ever creates the listed kinds.
/// Every error names the place in the document and its line; any error fails the whole load.
/// One reader serves one load at a time; callers create a fresh one per call.
/// </summary>
public sealed class JsonDocumentReader
{
    /// <summary>Most errors gathered from one document before the reader gives up.</summary>
    public const int MaxErrors = 50;

    /// <summary>
    /// In the order found; only Fail adds to it, which is how the limit of MaxErrors holds.
    /// </summary>
    private readonly List<DocumentError> errors = new();
    /// <summary>
    /// Filled while parsing, before any field is looked up, so it also holds places that the
    /// conversion later ignores or refuses.
    /// </summary>
    private readonly Dictionary<string, int> lineOfPath = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from the errors because an unknown member does not fail the load and does not
    /// count towards MaxErrors.
    /// </summary>
    private readonly List<DocumentError> ignored = new();
    private string document = "";
    /// <summary>
    /// Byte offsets at which the lines begin, ascending and starting with 0; the binary search in
    /// LineOf relies on both.
    /// </summary>
    private int[] lineStarts = [];

    /// <summary>Loads the text resource <paramref name="path"/> ("Levels/12") and reads it into a new T.</summary>
    public DocumentResult<T> Load<T>(string path) where T : class
    {
        var text = TextResources.Load(path);
        if (text is null)
        {
            // Parse calls Begin itself; this branch does not get that far and would otherwise
            // report under the state of an earlier load.
            Begin(path);
            Fail(DocumentError.WholeDocument, 0, "no such document");
            return Finish<T>(null);
        }
        return Parse<T>(text, path);
    }

    /// <summary>Reads the given text, known as <paramref name="documentName"/> in messages, into a new T.</summary>
    public DocumentResult<T> Parse<T>(string text, string documentName) where T : class
    {
        Begin(documentName);
        // Comments have to go before the bytes are made: the offsets of loose numbers, tokens and
        // line starts all refer to this one array, which the next call edits in place.
        var bytes = Encoding.UTF8.GetBytes(BlankComments(text));
        var looseNumbers = StandInForLooseNumbers(bytes);
        IndexLines(bytes);
        if (text.AsSpan().Trim().Length == 0)
        {
            Fail(DocumentError.WholeDocument, 0, "the document is empty");
            return Finish<T>(null);
        }
        // A syntax error gives null and ends the load, as there is no whole tree to convert. A
        // duplicate name or an oversized integer still leaves a tree, so the conversion runs and
        // can add its own errors to the same list.
        var root = new JsonTreeParser(this, bytes, looseNumbers).ParseFirstValue();
        if (root is null)
            return Finish<T>(null);
        var ok = TryConvert(typeof(T), root, null, "", out var value);
        return Finish(ok ? value as T : null);
    }

    /// <summary>
    /// Turns every comment outside strings into blanks, keeping line breaks, so that comments
    /// count as whitespace between all tokens; System.Text.Json alone does not allow
    /// one between a member name and its colon. An unclosed block comment runs to the end.
    /// </summary>
    internal static string BlankComments(string text)
    {
        if (!text.Contains('/'))
            return text;
        var chars = text.ToCharArray();
        var inString = false;
        for (var i = 0; i < chars.Length; i++)
        {
            var c = chars[i];
            if (inString)
            {
                // Skips the escaped character as well, so the quote in \" does not end the string
                // and a slash after it is not taken for a comment.
                if (c == '\\')
                    i++;
                else if (c == '"')
                    inString = false;
                continue;
            }
            if (c == '"')
            {
                inString = true;
            }
            else if (c == '/' && i + 1 < chars.Length && chars[i + 1] == '/')
            {
                // Stops on the line feed, which the outer i++ then steps over; it stays in the
                // text, so the line numbers after the comment hold.
                for (; i < chars.Length && chars[i] != '\n'; i++)
                    chars[i] = ' ';
            }
            else if (c == '/' && i + 1 < chars.Length && chars[i + 1] == '*')
            {
                var end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                var stop = end < 0 ? chars.Length : end + 2;
                for (; i < stop; i++)
                {
                    if (chars[i] is not ('\n' or '\r'))
                        chars[i] = ' ';
                }
                // The inner loop ends on the first character after the comment. Stepping back lets
                // the outer i++ land on it, so a quote or another comment directly behind is still
                // seen.
                i--;
            }
        }
        return new string(chars);
    }

    /// <summary>
    /// NamedNumber compares whole tokens, case included, so "nan" is not taken. JsonDocumentWriter
    /// emits these same three words for values that are not finite.
    /// </summary>
    private static readonly (string Word, double Value)[] NamedNumbers =
    [
        ("-Infinity", double.NegativeInfinity),
        ("Infinity", double.PositiveInfinity),
        ("NaN", double.NaN),
    ];

    /// <summary>
    /// Number tokens that System.Text.Json's tokenizer refuses but the reading rules take:
    /// Infinity, -Infinity and NaN, and plain decimal forms beyond strict JSON ("007", "+5",
    /// ".5", "5."). Each whole token outside strings is overwritten by a "0" padded with blanks,
    /// and its offset remembered with the token as written, from which the value is then read.
    /// </summary>
    internal static Dictionary<long, string> StandInForLooseNumbers(byte[] bytes)
    {
        // Keyed by the offset of the token's first byte, which is what TokenStartIndex later
        // reports for the "0" written there. In {"a":007} the token at offset 5 turns into "0" and
        // two blanks, and found[5] holds "007".
        var found = new Dictionary<long, string>();
        var inString = false;
        for (var i = 0; i < bytes.Length; i++)
        {
            var b = bytes[i];
            if (inString)
            {
                if (b == (byte)'\\')
                    i++;
                else if (b == (byte)'"')
                    inString = false;
                continue;
            }
            if (b == (byte)'"')
            {
                inString = true;
                continue;
            }
            // The byte before must allow a token to start. Otherwise the scan would pick up the
            // tail of a longer one: the ".07" inside "1.07" would pass as a loose number by itself
            // and spoil a valid token.
            if (!StartsNumber(b) || (i > 0 && !IsTokenEnd(bytes[i - 1]) && bytes[i - 1] is not ((byte)':' or (byte)'[')))
                continue;
            var end = i;
            while (end < bytes.Length && !IsTokenEnd(bytes[end]))
                end++;
            var token = bytes.AsSpan(i, end - i);
            if (!IsLooseNumber(token))
                continue;
            found[i] = Encoding.UTF8.GetString(token);
            token[0] = (byte)'0';
            // The padding keeps the array's length, so the offsets of all later tokens stay valid.
            // No line break is lost, since whitespace ends a token.
            token[1..].Fill((byte)' ');
            i = end - 1;
        }
        return found;
    }

    private static bool StartsNumber(byte b) => b is (byte)'-' or (byte)'+' or (byte)'.' or (byte)'I' or (byte)'N' or (>= (byte)'0' and <= (byte)'9');

    /// <summary>A named number, or a decimal token that parses under the rules but is no strict JSON number.</summary>
    private static bool IsLooseNumber(ReadOnlySpan<byte> token)
    {
        var text = Encoding.UTF8.GetString(token);
        if (NamedNumber(text) is not null)
            return true;
        // A token with any other character is left as it stands for the tokenizer to refuse, and a
        // strict number needs no help.
        if (token.IndexOfAnyExcept("0123456789+-.eE"u8) >= 0 || IsStrictJsonNumber(token))
            return false;
        // A point or exponent selects the type just as in ReadNumber, so whatever passes here can
        // be parsed there. Whole numbers must fit 64 bits: "007" passes, while
        // "+99999999999999999999" does not and is left to fail as a syntax error.
        return text.AsSpan().IndexOfAny(".eE") >= 0
            ? double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _)
            : long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
    }

    /// <summary>
    /// Asks the tokenizer itself, so this test cannot disagree with the later parse. The
    /// final-block flag lets a number that ends with the data count as complete, and the length
    /// test refuses a token of which only the front was read.
    /// </summary>
    private static bool IsStrictJsonNumber(ReadOnlySpan<byte> token)
    {
        var reader = new Utf8JsonReader(token, isFinalBlock: true, state: default);
        try
        {
            return reader.Read() && reader.TokenType == JsonTokenType.Number && reader.BytesConsumed == token.Length;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static double? NamedNumber(string token)
    {
        foreach (var (word, value) in NamedNumbers)
        {
            if (token == word)
                return value;
        }
        return null;
    }

    // a number token runs up to the next whitespace, ",", "]" or "}"
    private static bool IsTokenEnd(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r' or (byte)',' or (byte)']' or (byte)'}';

    private void Begin(string documentName)
    {
        errors.Clear();
        lineOfPath.Clear();
        ignored.Clear();
        document = documentName;
        lineStarts = [0];
    }

    private DocumentResult<T> Finish<T>(T? value) where T : class
    {
        var sorted = errors.Select((e, i) => (e, i)).OrderBy(p => p.e.Line).ThenBy(p => p.i).Select(p => p.e).ToArray();
        // The result gets copies, because the next Begin clears the reader's own collections.
        var result = new DocumentResult<T>(document, value, sorted, new Dictionary<string, int>(lineOfPath, StringComparer.Ordinal))
        {
            IgnoredMembers = ignored.ToArray(),
        };
        foreach (var error in result.Errors)
            Log.Error("Cannot read document " + error);
        return result;
    }

    private void IndexLines(byte[] bytes)
    {
        var starts = new List<int> { 0 };
        for (var i = 0; i < bytes.Length; i++)
        {
            // Counting the line feed alone makes CR LF one break. Single bytes can be tested
            // because no part of a multi-byte UTF-8 character equals a line feed.
            if (bytes[i] == (byte)'\n')
                starts.Add(i + 1);
        }
        lineStarts = starts.ToArray();
    }

    internal int LineOf(long offset)
    {
        var index = Array.BinarySearch(lineStarts, (int)Math.Min(offset, int.MaxValue));
        return (index >= 0 ? index : ~index - 1) + 1;
    }

    /// <summary>
    /// Once true, Fail drops further errors and TryConvert returns false without looking at its
    /// node, so the conversion winds down quickly. Parsing does not ask and runs on to its end.
    /// </summary>
    internal bool TooManyErrors => errors.Count >= MaxErrors;

    /// <summary>Notes where a member or an item starts; the first of duplicates keeps its line.</summary>
    internal void NoteLine(string path, int line) => lineOfPath.TryAdd(path, line);

    internal void Fail(string place, int line, string message)
    {
        if (errors.Count < MaxErrors)
            errors.Add(new DocumentError(document, place, line, message));
    }

    /// <summary>
    /// Returns false in every case, so a converter can report and give up in one statement.
    /// </summary>
    private bool Fail(string path, JsonNode node, string message)
    {
        Fail(DocumentSchema.Display(path), node.Line, message);
        return false;
    }

    // ---- conversion of the tree into records ----------------------------------------------

    private bool TryConvert(Type type, JsonNode node, object? existing, string path, out object? value)
    {
        // The existing argument is what the field, item or map entry holds now. Lists, maps and
        // records are filled in place, so whatever the document leaves out keeps its default;
        // scalars pay no heed to it. A false result means that an error has been noted somewhere
        // below, not that the walk stopped there.
        value = null;
        if (TooManyErrors || node.Unreadable)
            return false; // an unreadable token has had its error already
        if (type == typeof(int))
            return TryReadInt32(node, path, out value);
        if (type == typeof(long))
            return TryReadInt64(node, path, out value);
        if (type == typeof(float) || type == typeof(double))
            return TryReadFloat(type, node, path, out value);
        if (type == typeof(bool))
        {
            if (node.Kind is JsonKind.True or JsonKind.False)
            {
                value = node.Kind == JsonKind.True;
                return true;
            }
            return Fail(path, node, $"expected true or false, found {node.Describe()}");
        }
        if (type == typeof(string))
        {
            // null is the absent value of a string field, so that a shown record reads back the same.
            if (node.Kind is JsonKind.String or JsonKind.Null)
            {
                value = node.Text;
                return true;
            }
            return Fail(path, node, $"expected a string, found {node.Describe()}");
        }
        if (type.IsEnum)
            return TryReadEnum(type, node, path, out value);
        if (DocumentSchema.IsList(type, out var element))
            return TryReadList(type, element, node, existing, path, out value);
        if (DocumentSchema.IsMap(type, out var key, out var mapped))
            return TryReadMap(type, key, mapped, node, existing, path, out value);
        if (DocumentSchema.IsRecord(type))
            return TryReadRecord(type, node, existing, path, out value);
        // Depends on the record's definition rather than on the document, but is reported at the
        // member's place like any other error instead of being thrown.
        return Fail(path, node, $"the reader cannot fill a field of type {type.Name}");
    }

    private bool TryReadInt32(JsonNode node, string path, out object? value)
    {
        value = null;
        switch (node.Kind)
        {
            case JsonKind.Integer when node.Integer is >= int.MinValue and <= int.MaxValue:
                value = (int)node.Integer;
                return true;
            case JsonKind.Integer:
                return Fail(path, node, $"{node.Text} is outside the 32-bit integer range");
            case JsonKind.Double:
                // Has to come before the range test: comparisons with NaN are false, so NaN would
                // slip through it and reach the cast.
                if (!double.IsFinite(node.Double))
                    return Fail(path, node, $"{node.Text} is not a finite number");
                // Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. The range is
                // tested after rounding, so 2147483647.4 still fits while 2147483647.5 becomes
                // 2147483648 and is refused.
                var rounded = Math.Round(node.Double, MidpointRounding.ToEven);
                if (rounded < int.MinValue || rounded > int.MaxValue)
                    return Fail(path, node, $"{node.Text} is outside the 32-bit integer range");
                value = (int)rounded;
                return true;
            default:
                return Fail(path, node, $"expected a whole number, found {node.Describe()}");
        }
    }

    private bool TryReadInt64(JsonNode node, string path, out object? value)
    {
        value = null;
        switch (node.Kind)
        {
            case JsonKind.Integer:
                value = node.Integer;
                return true;
            case JsonKind.Double:
                var rounded = Math.Round(node.Double, MidpointRounding.ToEven);
                // The upper bound is 2^63 and is itself excluded. long.MaxValue has no exact
                // double and would round up to 2^63, so a test with > against it would let that
                // value through. long.MinValue is exactly -2^63 and stays allowed.
                if (!double.IsFinite(rounded) || rounded < long.MinValue || rounded >= 9.2233720368547758E18)
                    return Fail(path, node, $"{node.Text} is outside the 64-bit integer range");
                value = (long)rounded;
                return true;
            default:
                return Fail(path, node, $"expected a whole number, found {node.Describe()}");
        }
    }

    private bool TryReadFloat(Type type, JsonNode node, string path, out object? value)
    {
        value = null;
        double number;
        // A whole number is welcome in a floating-point field, so 5 and 5.0 read alike; beyond
        // 2^53 it becomes the nearest double.
        if (node.Kind == JsonKind.Integer)
            number = node.Integer;
        else if (node.Kind == JsonKind.Double)
            number = node.Double;
        else
            return Fail(path, node, $"expected a number, found {node.Describe()}");
        // The cast to object keeps the two branches apart. Without it the conditional would have
        // type double, and a float field would be handed a boxed double, which reflection does not
        // accept.
        value = type == typeof(float) ? (object)(float)number : number;
        return true;
    }

    private bool TryReadEnum(Type type, JsonNode node, string path, out object? value)
    {
        value = null;
        switch (node.Kind)
        {
            case JsonKind.String:
                if (DocumentSchema.TryParseEnumText(type, node.Text!, out var parsed, out var badName))
                {
                    value = parsed;
                    return true;
                }
                return Fail(path, node, NotAnEnumerator(type, badName));
            // No enumerator has to exist for the number, which lets the writer's numeric form of
            // unnamed values be read back. As an example of the cut, 4294967297 (2^32 + 1) gives
            // 1.
            case JsonKind.Integer:
                // an integer token is the numeric value, cut to 32 bits, without a range check
                value = Enum.ToObject(type, unchecked((int)node.Integer));
                return true;
            // Unlike integer fields, an enumeration does not round: even 2.0 is refused, as its
            // point makes it a double token.
            case JsonKind.Double:
                return Fail(path, node, $"{DocumentSchema.WithArticle(type.Name)} is a name or a whole number without fraction or exponent, not {node.Text}");
            default:
                return Fail(path, node, $"expected {DocumentSchema.WithArticle(type.Name)} name, found {node.Describe()}");
        }
    }

    private static string NotAnEnumerator(Type type, string badName) =>
        $"\"{badName}\" is not {DocumentSchema.WithArticle(type.Name)} (expected one of {string.Join(", ", Enum.GetNames(type))})";

    private bool TryReadList(Type type, Type element, JsonNode node, object? existing, string path, out object? value)
    {
        value = null;
        if (node.Kind != JsonKind.Array)
            return Fail(path, node, $"expected an array, found {node.Describe()}");
        // Works on the list already in the field where there is one: items are converted over its
        // entries position by position, further ones are appended, and entries past the document's
        // last item stay.
        var list = existing as IList ?? (IList)Activator.CreateInstance(type)!;
        var ok = true;
        for (var i = 0; i < node.Items!.Count; i++)
        {
            var item = node.Items[i];
            var itemPath = DocumentSchema.Item(path, i);
            object? itemValue;
            if (item.Kind == JsonKind.Null && !element.IsValueType)
            {
                itemValue = null; // a null item stays an empty entry
            }
            else
            {
                // Handing over the entry at this position lets a record in the list be filled in
                // place, keeping the fields its item does not name.
                var existingItem = i < list.Count ? list[i] : null;
                if (!TryConvert(element, item, existingItem, itemPath, out itemValue))
                {
                    ok = false;
                    // A failed item still takes up its position, so the items after it keep their
                    // indexes and are checked too. A value type needs a real default here, because
                    // a typed list of them does not accept null.
                    itemValue = element.IsValueType ? Activator.CreateInstance(element) : null;
                }
            }
            if (i < list.Count)
                list[i] = itemValue;
            else
                list.Add(itemValue);
        }
        value = list;
        return ok;
    }

    private bool TryReadMap(Type type, Type keyType, Type valueType, JsonNode node, object? existing, string path, out object? value)
    {
        value = null;
        // Two forms are read: an object whose member names are the keys, and an array of objects
        // with "Key" and "Value". Both add to the existing map, so entries the document does not
        // mention remain.
        var map = existing as IDictionary ?? (IDictionary)Activator.CreateInstance(type)!;
        var ok = true;
        if (node.Kind == JsonKind.Object)
        {
            foreach (var member in node.Members!)
            {
                // Names with a leading "$" are reserved, as in records, and are not tried as keys.
                if (member.Name.StartsWith('$'))
                    continue;
                var memberPath = DocumentSchema.Member(path, member.Name);
                if (!DocumentSchema.TryParseEnumText(keyType, member.Name, out var key, out var badName))
                {
                    Fail(memberPath, member.Value.Line, NotAnEnumerator(keyType, badName));
                    ok = false;
                    continue;
                }
                // The compound operator evaluates SetEntry even when ok is already false, so
                // errors in later entries are found as well.
                ok &= SetEntry(map, key, valueType, member.Value, memberPath);
            }
        }
        else if (node.Kind == JsonKind.Array)
        {
            for (var i = 0; i < node.Items!.Count; i++)
            {
                var item = node.Items[i];
                var itemPath = DocumentSchema.Item(path, i);
                if (item.Kind != JsonKind.Object)
                {
                    ok = Fail(itemPath, item, $"expected an object with \"Key\" and \"Value\", found {item.Describe()}");
                    continue;
                }
                var keyNode = item.Find("Key");
                var valueNode = item.Find("Value");
                if (keyNode is null || valueNode is null)
                {
                    ok = Fail(itemPath, item, $"a map entry needs both \"Key\" and \"Value\"");
                    continue;
                }
                // Goes through TryReadEnum, so in the array form a key may also be a whole number.
                if (!TryReadEnum(keyType, keyNode, DocumentSchema.Member(itemPath, "Key"), out var key))
                {
                    ok = false;
                    continue;
                }
                ok &= SetEntry(map, key!, valueType, valueNode, DocumentSchema.Member(itemPath, "Value"));
            }
        }
        else
        {
            return Fail(path, node, $"expected an object or an array of Key/Value entries, found {node.Describe()}");
        }
        value = map;
        return ok;
    }

    private bool SetEntry(IDictionary map, object key, Type valueType, JsonNode node, string path)
    {
        // The entry present is filled further, be it a default or one read earlier from the same
        // array. When a key is repeated with record values of one kind, members that only the
        // earlier entry named therefore remain.
        var existing = map.Contains(key) ? map[key] : null;
        if (!TryConvert(valueType, node, existing, path, out var entry))
            return false;
        map[key] = entry; // a later entry with the same key wins
        return true;
    }

    private bool TryReadRecord(Type declared, JsonNode node, object? existing, string path, out object? value)
    {
        value = null;
        if (node.Kind != JsonKind.Object)
            return Fail(path, node, $"expected an object ({declared.Name}), found {node.Describe()}");
        var kinds = DocumentSchema.KindsOf(declared);
        var kind = declared;
        // The tree is complete by now, so "$type" may stand anywhere among the members.
        var typeNode = node.Find("$type");
        var typePath = DocumentSchema.Member(path, "$type");
        if (typeNode is not null)
        {
            if (typeNode.Kind != JsonKind.String)
                return Fail(typePath, typeNode, $"\"$type\" must be a string, found {typeNode.Describe()}");
            // The name is only compared with the full names of the listed kinds and is not used to
            // look up a type, so a document cannot bring any other class into being.
            var named = kinds.FirstOrDefault(k => string.Equals(k.FullName, typeNode.Text, StringComparison.Ordinal));
            if (named is null)
                return Fail(typePath, typeNode, $"\"{typeNode.Text}\" is not a kind of {declared.Name} (expected one of {KindList(kinds)})");
            kind = named;
        }
        else if (declared.IsAbstract)
        {
            return Fail(path, node, $"a {declared.Name} needs \"$type\" naming its kind (one of {KindList(kinds)})");
        }

        // The existing object is reused only if it is of exactly the chosen kind. Otherwise a new
        // one starts from its constructor's defaults, and nothing is carried over from the old
        // one.
        var instance = existing is not null && existing.GetType() == kind ? existing : Activator.CreateInstance(kind)!;
        var fields = DocumentSchema.FieldsByName(kind);
        var ok = true;
        foreach (var member in node.Members!)
        {
            if (member.Name.StartsWith('$'))
                continue; // reserved
            if (!fields.TryGetValue(member.Name, out var field))
            {
                NoteIgnored(declared, kind, typeNode is null, fields, DocumentSchema.Member(path, member.Name), member);
                continue;
            }
            // Passing the field's present value on is what lets nested records, lists and maps
            // merge with their defaults. A failed field is left unassigned and the loop goes on,
            // to find the errors of the other members.
            if (TryConvert(field.FieldType, member.Value, field.GetValue(instance), DocumentSchema.Member(path, member.Name), out var fieldValue))
                field.SetValue(instance, fieldValue);
            else
                ok = false;
        }
        value = instance;
        return ok;
    }

    /// <summary>A member that names no field is ignored; it is noted, since it is most often a misspelt name.</summary>
    private void NoteIgnored(Type declared, Type kind, bool kindLeftOut, Dictionary<string, FieldInfo> fields, string path, JsonMember member)
    {
        var message = $"{kind.Name} has no member of this name; it is ignored";
        var near = fields.Keys.FirstOrDefault(name => string.Equals(name, member.Name, StringComparison.OrdinalIgnoreCase));
        // Other kinds are searched only when "$type" was left out, as the hint blames its absence.
        // A name that differs from a field in case alone, such as "speed" for "Speed", is the
        // likelier slip and takes precedence below.
        var owners = kindLeftOut
            ? DocumentSchema.KindsOf(declared).Where(k => k != kind && DocumentSchema.FieldsByName(k).ContainsKey(member.Name)).ToList()
            : [];
        if (near is not null)
            message += $" (names are exact: \"{near}\"?)";
        else if (owners.Count > 0)
            message += $" (without \"$type\" the item is read as a plain {kind.Name}; \"{member.Name}\" belongs to {string.Join(", ", owners.Select(k => k.Name))})";
        ignored.Add(new DocumentError(document, path, member.Line, message));
    }

    private static string KindList(Type[] kinds) =>
        kinds.Length == 0 ? "none" : string.Join(", ", kinds.Select(k => k.FullName));

    // ---- the tree --------------------------------------------------------------------------

    internal enum JsonKind { Object, Array, String, Integer, Double, True, False, Null }

    /// <summary>
    /// Which properties carry meaning depends on Kind: Members for an object, Items for an array,
    /// Text for a string or number. Kind can be set because ReadNumber starts out with Integer and
    /// may change it to Double.
    /// </summary>
    internal sealed class JsonNode(JsonKind kind, int line)
    {
        public JsonKind Kind { get; set; } = kind;
        public int Line { get; } = line;

        /// <summary>The string value, or the number token as written.</summary>
        public string? Text { get; set; }

        /// <summary>
        /// Meaningful only for Kind Integer, and there only while Unreadable is false.
        /// </summary>
        public long Integer { get; set; }
        public double Double { get; set; }

        /// <summary>A token that has no value (an integer beyond 64 bits); its error is already noted.</summary>
        public bool Unreadable { get; set; }
        /// <summary>
        /// In document order with duplicates kept; null for every kind but Object.
        /// </summary>
        public List<JsonMember>? Members { get; set; }
        public List<JsonNode>? Items { get; set; }

        /// <summary>
        /// Null means that the member is absent; one written as null comes back as a node of kind
        /// Null. Of duplicates the first is found.
        /// </summary>
        public JsonNode? Find(string name) => Members?.FirstOrDefault(m => m.Name == name)?.Value;

        public string Describe() => Kind switch
        {
            JsonKind.Object => "an object",
            JsonKind.Array => "an array",
            JsonKind.String => $"the string \"{Text}\"",
            JsonKind.Integer or JsonKind.Double => $"the number {Text}",
            JsonKind.True => "true",
            JsonKind.False => "false",
            _ => "null",
        };
    }

    /// <summary>
    /// Line is where the name stands; the value may begin on a later line and has its own in
    /// Value.Line.
    /// </summary>
    internal sealed record JsonMember(string Name, int Line, JsonNode Value);

    /// <summary>Builds the tree of the first JSON value of a text, with the line of every token.</summary>
    private ref struct JsonTreeParser
    {
        private readonly JsonDocumentReader owner;
        private readonly Dictionary<long, string> looseNumbers;
        /// <summary>
        /// Must not be readonly: it is a mutable struct, and each Read would then advance a
        /// temporary copy.
        /// </summary>
        private Utf8JsonReader reader;
        /// <summary>
        /// The place being read, for error messages. It is put back after each member or item but
        /// not when an exception passes, so the handlers in ParseFirstValue still see where reading
        /// stopped.
        /// </summary>
        private string path = "";

        public JsonTreeParser(JsonDocumentReader owner, byte[] bytes, Dictionary<long, string> looseNumbers)
        {
            this.owner = owner;
            this.looseNumbers = looseNumbers;
            // This constructor treats the bytes as the whole text, so a document that breaks off
            // raises JsonException instead of asking for more data. The depth limit also bounds
            // the recursion of ReadValue, as deeper nesting raises the same exception.
            reader = new Utf8JsonReader(bytes, new JsonReaderOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = false,
                MaxDepth = 64,
            });
        }

        /// <summary>The first value; anything after it is never looked at. Null after a syntax error.</summary>
        public JsonNode? ParseFirstValue()
        {
            try
            {
                if (!reader.Read())
                {
                    owner.Fail(DocumentError.WholeDocument, 0, "the document holds no value");
                    return null;
                }
                return ReadValue();
            }
            catch (JsonException e)
            {
                // JsonException counts lines from 0, the messages from 1.
                var line = (int)(e.LineNumber ?? 0) + 1;
                owner.Fail(DocumentSchema.Display(path), line, "syntax error: " + TrimPosition(e.Message));
                return null;
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
            {
                // GetString, for one, throws InvalidOperationException for an escaped half of a
                // surrogate pair. Such exceptions carry no line, so it comes from the token the
                // reader stands on.
                owner.Fail(DocumentSchema.Display(path), owner.LineOf(reader.TokenStartIndex), "syntax error: " + e.Message);
                return null;
            }
        }

        private JsonNode ReadValue()
        {
            // Taken before descending, since reading the children moves TokenStartIndex on.
            var line = owner.LineOf(reader.TokenStartIndex);
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    return ReadObject(line);
                case JsonTokenType.StartArray:
                    return ReadArray(line);
                case JsonTokenType.String:
                    return new JsonNode(JsonKind.String, line) { Text = reader.GetString() };
                case JsonTokenType.Number:
                    return ReadNumber(line);
                case JsonTokenType.True:
                    return new JsonNode(JsonKind.True, line);
                case JsonTokenType.False:
                    return new JsonNode(JsonKind.False, line);
                default:
                    return new JsonNode(JsonKind.Null, line);
            }
        }

        private JsonNode ReadNumber(int line)
        {
            // the token as written, where a loose number stands in for it
            if (!looseNumbers.TryGetValue(reader.TokenStartIndex, out var raw))
                raw = Encoding.UTF8.GetString(reader.ValueSpan);
            // Must precede the test for a point or exponent: none of the three words contains one,
            // so they would go on to the integer parse and fail there.
            if (NamedNumber(raw) is { } named)
                return new JsonNode(JsonKind.Double, line) { Text = raw, Double = named };
            var node = new JsonNode(JsonKind.Integer, line) { Text = raw };
            // The spelling decides, not the value: 5 is an integer, while 5.0 and 5e0 are doubles.
            // A decimal too large for a double, such as 1e400, parses as infinity, which integer
            // fields then refuse.
            if (raw.AsSpan().IndexOfAny(".eE") >= 0)
            {
                node.Kind = JsonKind.Double;
                node.Double = double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
            }
            else if (long.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var integer))
            {
                node.Integer = integer;
            }
            else
            {
                // Marked so that TryConvert gives up without reporting the token a second time.
                // This holds for any target, so twenty nines in a row are an error for a double
                // field too, whereas 1e20 is read.
                node.Unreadable = true;
                owner.Fail(DocumentSchema.Display(path), line, $"the integer {raw} does not fit in 64 bits");
            }
            return node;
        }

        private JsonNode ReadObject(int line)
        {
            var node = new JsonNode(JsonKind.Object, line) { Members = new() };
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var outer = path;
            // Ends at the closing brace; a missing one raises an exception inside Read.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString()!;
                var nameLine = owner.LineOf(reader.TokenStartIndex);
                path = DocumentSchema.Member(outer, name);
                owner.NoteLine(path, nameLine);
                if (!seen.Add(name))
                    owner.Fail(path, nameLine, $"duplicate member \"{name}\"");
                // Moves from the name to its value. The result needs no check, as a missing value
                // throws.
                reader.Read();
                node.Members.Add(new JsonMember(name, nameLine, ReadValue()));
                path = outer;
            }
            return node;
        }

        private JsonNode ReadArray(int line)
        {
            var node = new JsonNode(JsonKind.Array, line) { Items = new() };
            var outer = path;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The count before adding is the index of the item about to be read, starting at
                // 0.
                path = DocumentSchema.Item(outer, node.Items.Count);
                owner.NoteLine(path, owner.LineOf(reader.TokenStartIndex));
                node.Items.Add(ReadValue());
                path = outer;
            }
            return node;
        }

        private static string TrimPosition(string message)
        {
            // The exception's message ends with its own position, counted from 0; it is cut off
            // because the error already gives the line counted from 1.
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            return cut >= 0 ? message[..cut] : message;
        }
    }
}
