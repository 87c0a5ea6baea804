namespace Kettleburn.Engine;

/// <summary>
/// Text resources loaded by name without extension ("Levels/12", "game_configuration"),
/// from the Resources folder shipped beside the program.
/// </summary>
public static class TextResources
{
    private static readonly string[] Extensions = [".json", ".txt", ""];

    [ThreadStatic] private static string? rootOverride;

    /// <summary>The folder names are resolved in; tests may point it elsewhere.</summary>
    public static string Root
    {
        get => rootOverride ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        set => rootOverride = value;
    }

    public static bool Exists(string name) => ResolvePath(name) is not null;

    /// <summary>The text of the named resource, or null when there is none.</summary>
    public static string? Load(string name)
    {
        var path = ResolvePath(name);
        return path is null ? null : File.ReadAllText(path);
    }

    /// <summary>The file behind a name, or null. Names never leave the Resources folder.</summary>
    public static string? ResolvePath(string name)
    {
        if (!IsSafeName(name))
            return null;
        var root = Path.GetFullPath(Root);
        foreach (var extension in Extensions)
        {
            var candidate = Path.GetFullPath(Path.Combine(root, name + extension));
            if (candidate.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    private static bool IsSafeName(string name) =>
        !string.IsNullOrWhiteSpace(name)
        && !Path.IsPathRooted(name)
        && !name.Split('/', '\\').Any(part => part is ".." or "." or "");
}
