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
    internal DocumentResult(string document, T? value, IReadOnlyList<DocumentError> errors)
    {
        Document = document;
        Value = errors.Count == 0 ? value : null;
        Errors = errors;
    }

    public string Document { get; }

    /// <summary>The record; null when the load failed (a partly read record is never handed out).</summary>
    public T? Value { get; }

    public IReadOnlyList<DocumentError> Errors { get; }

    public bool Succeeded => Value is not null;

    /// <summary>The first error, or null.</summary>
    public DocumentError? Error => Errors.Count > 0 ? Errors[0] : null;
}
