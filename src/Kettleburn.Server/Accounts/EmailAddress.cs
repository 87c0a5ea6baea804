namespace Kettleburn.Server.Accounts;

/// <summary>Addresses are compared trimmed and in lower case, so "Ann@Example.org " and "ann@example.org" are one account.</summary>
public static class EmailAddress
{
    public const int MaxLength = 254;

    public static string Normalize(string raw) => raw.Trim().ToLowerInvariant();

    /// <summary>A plain shape check: one "@" with text on both sides, a dot in the domain, no blanks or control characters.</summary>
    public static bool IsValid(string normalized)
    {
        if (normalized.Length is 0 or > MaxLength) return false;
        if (normalized.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c is '<' or '>' or '"' or ',' or ';')) return false;
        var at = normalized.IndexOf('@');
        if (at <= 0 || at != normalized.LastIndexOf('@') || at == normalized.Length - 1) return false;
        var domain = normalized[(at + 1)..];
        return domain.Contains('.') && !domain.StartsWith('.') && !domain.EndsWith('.') && !domain.Contains("..");
    }
}
