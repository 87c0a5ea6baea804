using System.Globalization;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Tools.Commands;

public enum DocumentKind { Level, Configuration }

/// <summary>A document to check or show: its name in messages, its kind and its text.</summary>
public sealed record DocumentSource(string Name, DocumentKind Kind, string Text);

/// <summary>The outcome of checking one document: read errors and validation findings, as lines.</summary>
public sealed record DocumentCheck(string Name, IReadOnlyList<string> Errors, IReadOnlyList<string> Warnings)
{
    public bool Failed => Errors.Count > 0;
}

/// <summary>Finding, reading and checking documents, shared by the commands.</summary>
public static class Documents
{
    public const string ConfigurationName = "game_configuration";
    public const string LevelsFolder = "Levels";

    /// <summary>The kind a file or resource name stands for: game_configuration, else a level.</summary>
    public static DocumentKind KindOf(string name) =>
        Path.GetFileNameWithoutExtension(name) == ConfigurationName ? DocumentKind.Configuration : DocumentKind.Level;

    /// <summary>
    /// A file path, else a shipped document: a level number ("12") for levels, or a resource
    /// name ("Levels/12", "game_configuration"). Null when there is neither.
    /// </summary>
    public static DocumentSource? Resolve(string argument, DocumentKind? expected = null)
    {
        if (File.Exists(argument))
            return new DocumentSource(argument, expected ?? KindOf(argument), ReadText(argument));
        var resource = argument;
        if (expected is DocumentKind.Level && argument.Length > 0 && argument.All(char.IsAsciiDigit))
            resource = LevelsFolder + "/" + argument;
        if (TextResources.Load(resource) is { } text)
            return new DocumentSource(resource, expected ?? KindOf(resource), text);
        return null;
    }

    /// <summary>Every shipped document: the configuration, then the levels by number.</summary>
    public static List<DocumentSource> Shipped()
    {
        var list = new List<DocumentSource>();
        if (TextResources.Load(ConfigurationName) is { } config)
            list.Add(new DocumentSource(ConfigurationName, DocumentKind.Configuration, config));
        foreach (var number in ShippedLevelNumbers())
        {
            var name = LevelsFolder + "/" + number;
            list.Add(new DocumentSource(name, DocumentKind.Level, TextResources.Load(name)!));
        }
        return list;
    }

    /// <summary>The numbers of the shipped level documents, ascending.</summary>
    public static List<int> ShippedLevelNumbers() =>
        ShippedLevelStems().Where(IsLevelName).Select(stem => int.Parse(stem, CultureInfo.InvariantCulture)).Order().ToList();

    /// <summary>
    /// Shipped level files the game never loads: it asks for "Levels/" + the number without
    /// leading zeros, so "07.json" or "draft.json" are never read.
    /// </summary>
    public static List<string> StrayLevelNames() =>
        ShippedLevelStems().Where(stem => !IsLevelName(stem)).Order(StringComparer.Ordinal).Select(stem => LevelsFolder + "/" + stem).ToList();

    private static IEnumerable<string> ShippedLevelStems()
    {
        var folder = Path.Combine(TextResources.Root, LevelsFolder);
        return Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>()
            : [];
    }

    private static bool IsLevelName(string stem) =>
        LevelValidator.NumberInName(stem) is { } number && number.ToString(CultureInfo.InvariantCulture) == stem;

    /// <summary>Far above the largest board a document may describe; a bigger file is not a level.</summary>
    public const long DocumentSizeLimit = 1 << 20;

    /// <summary>A document file's text; an IOException when it is no regular file or is too large.</summary>
    public static string ReadText(string path) => RegularFile.ReadAllText(path, DocumentSizeLimit);

    /// <summary>
    /// The *.json files under a folder, folder by folder, level numbers in numeric order. Each folder and
    /// file is taken once however many links lead to it, so a link back up the tree ends the walk.
    /// </summary>
    public static IEnumerable<string> FilesUnder(string directory)
    {
        var seenFolders = new HashSet<string>(StringComparer.Ordinal);
        var seenFiles = new HashSet<string>(StringComparer.Ordinal);
        var found = new List<string>();
        var pending = new Stack<string>();
        pending.Push(directory);
        while (pending.Count > 0)
        {
            var folder = pending.Pop();
            if (!seenFolders.Add(RegularFile.RealPath(folder))) continue;
            IEnumerable<string> files, folders;
            try
            {
                files = Directory.GetFiles(folder, "*.json");
                folders = Directory.GetDirectories(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue; // an unreadable folder holds nothing we can check
            }
            found.AddRange(files.Where(f => seenFiles.Add(RegularFile.RealPath(f))));
            foreach (var sub in folders.OrderDescending(StringComparer.Ordinal)) pending.Push(sub);
        }
        return found
            .OrderBy(p => Path.GetDirectoryName(p), StringComparer.Ordinal)
            .ThenBy(p => LevelValidator.NumberInName(p) ?? int.MaxValue)
            .ThenBy(p => p, StringComparer.Ordinal);
    }

    /// <summary>Reads and validates a document.</summary>
    public static DocumentCheck Check(DocumentSource source)
    {
        return source.Kind == DocumentKind.Configuration
            ? Check(FileUtils.ParseJsonDocument<GameConfiguration>(source.Text, source.Name), GameConfigurationValidator.Validate)
            : Check(FileUtils.ParseJsonDocument<Level>(source.Text, source.Name), level => LevelValidator.Validate(level, source.Name));
    }

    private static DocumentCheck Check<T>(DocumentResult<T> result, Func<T, List<ValidationMessage>> validate) where T : class
    {
        var errors = result.Errors.Select(e => e.Describe()).ToList();
        var findings = result.Value is { } record ? validate(record) : [];
        errors.AddRange(findings.Where(f => f.IsError).Select(f => result.Describe(f.Place, f.Text)));
        var warnings = result.IgnoredMembers.Select(m => m.Describe())
            .Concat(findings.Where(f => !f.IsError).Select(f => result.Describe(f.Place, f.Text)))
            .ToList();
        return new DocumentCheck(result.Document, errors, warnings);
    }

    /// <summary>Reads a document and prints the record as JSON; errors go to standard error.</summary>
    public static int Show<T>(DocumentSource source, TextWriter stdout, TextWriter stderr) where T : class
    {
        var result = FileUtils.ParseJsonDocument<T>(source.Text, source.Name);
        if (result.Value is null)
        {
            foreach (var error in result.Errors)
                stderr.WriteLine($"{source.Name}: error: {error.Describe()}");
            return CommandLine.Failure;
        }
        // what was left out of the record is not in the printout, so say it beside it
        foreach (var ignored in result.IgnoredMembers)
            stderr.WriteLine($"{source.Name}: warning: {ignored.Describe()}");
        stdout.Write(JsonDocumentWriter.Write(result.Value));
        return CommandLine.Success;
    }
}
