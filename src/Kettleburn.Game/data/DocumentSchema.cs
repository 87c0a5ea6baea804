using System.Collections.Concurrent;
using System.Reflection;

namespace Kettleburn.Core;

/// <summary>How records map to documents: their fields in order, their kinds, and the shapes of field types.</summary>
internal static class DocumentSchema
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> FieldByNameCache = new();
    private static readonly ConcurrentDictionary<Type, Type[]> KindCache = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, long>> EnumNameCache = new();

    /// <summary>Public instance fields, the base class's first, each class's in declaration order.</summary>
    public static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
            chain.Insert(0, current);
        return chain
            .SelectMany(c => c.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && !f.IsLiteral)
                .OrderBy(f => f.MetadataToken))
            .ToArray();
    });

    public static Dictionary<string, FieldInfo> FieldsByName(Type type) => FieldByNameCache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var field in FieldsOf(t))
            map[field.Name] = field; // a redeclared name resolves to the most derived field
        return map;
    });

    /// <summary>Whether items of this type are written with "$type" (the type has listed kinds).</summary>
    public static bool HasKinds(Type type) => type.GetCustomAttribute<DocumentKindsAttribute>(inherit: true) is not null || type.IsAbstract;

    /// <summary>The types a document may create where this type is expected.</summary>
    public static Type[] KindsOf(Type type) => KindCache.GetOrAdd(type, static t =>
    {
        var kinds = new List<Type>();
        if (!t.IsAbstract)
            kinds.Add(t);
        var listed = t.GetCustomAttribute<DocumentKindsAttribute>(inherit: true)?.Kinds ?? [];
        foreach (var kind in listed)
        {
            if (kind != t && !kind.IsAbstract && t.IsAssignableFrom(kind) && kind.GetConstructor(Type.EmptyTypes) is not null)
                kinds.Add(kind);
        }
        return kinds.ToArray();
    });

    public static bool IsList(Type type, out Type element)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = type.GetGenericArguments()[0];
            return true;
        }
        element = typeof(object);
        return false;
    }

    public static bool IsMap(Type type, out Type key, out Type value)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var arguments = type.GetGenericArguments();
            key = arguments[0];
            value = arguments[1];
            return key.IsEnum;
        }
        key = value = typeof(object);
        return false;
    }

    public static bool IsRecord(Type type) =>
        type.IsClass && type != typeof(string) && !IsList(type, out _) && !IsMap(type, out _, out _);

    /// <summary>Enumerator names (exact spelling) and their values.</summary>
    public static Dictionary<string, long> EnumNames(Type enumType) => EnumNameCache.GetOrAdd(enumType, static t =>
    {
        var map = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var name in Enum.GetNames(t))
            map[name] = Convert.ToInt64(Enum.Parse(t, name), System.Globalization.CultureInfo.InvariantCulture);
        return map;
    });

    /// <summary>
    /// Reads an enumeration value from its text form: names separated by
    /// commas are combined by bitwise OR, empty pieces are skipped, names are not trimmed.
    /// </summary>
    public static bool TryParseEnumText(Type enumType, string text, out object value, out string badName)
    {
        var names = EnumNames(enumType);
        long bits = 0;
        foreach (var piece in text.Split(','))
        {
            if (piece.Length == 0)
                continue;
            if (!names.TryGetValue(piece, out var pieceValue))
            {
                value = Enum.ToObject(enumType, 0);
                badName = piece;
                return false;
            }
            bits |= pieceValue;
        }
        value = Enum.ToObject(enumType, bits);
        badName = "";
        return true;
    }

    /// <summary>A name with its indefinite article: "a CandyType", "an ElementType".</summary>
    public static string WithArticle(string name) =>
        ("AEIOU".Contains(char.ToUpperInvariant(name[0])) ? "an " : "a ") + name;

    public static string Member(string path, string name) => path.Length == 0 ? name : path + "." + name;

    public static string Item(string path, int index) => path + "[" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";

    public static string Display(string path) => path.Length == 0 ? DocumentError.WholeDocument : path;
}
