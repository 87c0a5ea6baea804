namespace Kettleburn.Core;

/// <summary>
/// What is wrong with a document and where: <see cref="Place"/> is a path into it such as
/// <c>tiles[40].type</c> (or "(document)" for the whole), <see cref="Line"/> the 1-based line
/// of the offending token (0 when there is none).
/// </summary>
public sealed record DocumentError(string Document, string Place, int Line, string Message)
{
    public const string WholeDocument = "(document)";

    /// <summary>Place, line and message, without the document name.</summary>
    public string Describe() => Line > 0 ? $"{Place}, line {Line}: {Message}" : $"{Place}: {Message}";

    public override string ToString() => $"{Document}: {Describe()}";
}

/// <summary>The outcome of reading one document: a record, or the errors that failed the load.</summary>
public sealed class DocumentResult<T> where T : class
{
    private readonly IReadOnlyDictionary<string, int> lines;

    internal DocumentResult(string document, T? value, IReadOnlyList<DocumentError> errors, IReadOnlyDictionary<string, int> lines)
    {
        Document = document;
        Value = errors.Count == 0 ? value : null;
        Errors = errors;
        this.lines = lines;
    }

    public string Document { get; }

    /// <summary>The record; null when the load failed (a partly read record is never handed out).</summary>
    public T? Value { get; }

    public IReadOnlyList<DocumentError> Errors { get; }

    public bool Succeeded => Value is not null;

    /// <summary>Members that name no field of their record, ignored under the reading rules (not errors).</summary>
    public IReadOnlyList<DocumentError> IgnoredMembers { get; init; } = [];

    /// <summary>The first error, or null.</summary>
    public DocumentError? Error => Errors.Count > 0 ? Errors[0] : null;

    /// <summary>
    /// The line where a place such as <c>tiles[40].type</c> is written, so that findings made
    /// after reading point into the text like read errors do. A place the document leaves out
    /// falls back to its nearest written parent (<c>tiles[40]</c>); 0 when none is written.
    /// </summary>
    public int LineOf(string place)
    {
        for (var path = place; path.Length > 0; path = Parent(path))
        {
            if (lines.TryGetValue(path, out var line))
                return line;
        }
        return 0;
    }

    private static string Parent(string path)
    {
        var cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
        return cut <= 0 ? "" : path[..cut];
    }

    /// <summary>A finding at a place, written like a read error: "PLACE, line N: WHAT".</summary>
    public string Describe(string place, string message) => new DocumentError(Document, place, LineOf(place), message).Describe();
}
