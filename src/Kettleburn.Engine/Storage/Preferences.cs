using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kettleburn.Engine;

/// <summary>
/// The player's key-value store of integers and strings, kept as a JSON file.
/// Saving writes a temporary file, flushes it to disk and renames it over the old one, so a crash
/// mid-save leaves the previous file whole. A file that cannot be read is moved aside with a warning.
/// </summary>
public sealed class Preferences
{
    public const string EnvironmentVariable = "KETTLEBURN_DATA_DIR";
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Logger log;
    private bool failedSinceChange;

    /// <summary>A damaged file that could not be moved aside: the store lives in memory and never writes over it.</summary>
    private bool leftAlone;

    public Preferences(string filePath, Logger? log = null)
    {
        FilePath = filePath;
        this.log = log ?? Log.Current;
        Load();
    }

    /// <summary>A store in memory only (tools and simulations that must not touch the player's file).</summary>
    public static Preferences InMemory() => new(null!, new Logger());

    /// <summary>
    /// The file read as the game reads it, into memory only: nothing on disk is moved aside or written (for
    /// support tools). Keys that did not read are listed in <paramref name="problems"/>.
    /// </summary>
    public static Preferences Peek(string filePath, out IReadOnlyList<string> problems)
    {
        var copy = InMemory();
        problems = [];
        if (!File.Exists(filePath)) return copy;
        var result = PreferencesReader.Read(RegularFile.ReadAll(filePath, FileSizeLimit));
        foreach (var (k, v) in result.Values) copy.values[k] = v;
        problems = result.Problems;
        return copy;
    }

    public string? FilePath { get; }
    public bool IsDirty { get; private set; }

    /// <summary>Dirty, and not already failed to save since the last change (the frame loop saves then).</summary>
    internal bool WantsSave => IsDirty && !failedSinceChange;

    /// <summary>Called between writing the temporary file and the rename; tests use it to simulate a crash.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>$KETTLEBURN_DATA_DIR, else $XDG_DATA_HOME/kettleburn, else ~/.local/share/kettleburn.</summary>
    public static string DefaultDirectory()
    {
        var custom = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(custom)) return custom;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kettleburn");
        // A home folder that is not there yet is still the player's: left unverified, the lookup would give an empty
        // path and the progress would land in whatever folder the game was started from.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(home, ".local", "share", "kettleburn");
    }

    public static string DefaultFilePath() => Path.Combine(DefaultDirectory(), FileName);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>True when the key holds a text rather than a whole number.</summary>
    public bool IsString(string key) => values.TryGetValue(key, out var v) && v is string;

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        values.Clear();
        Changed();
    }

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>Writes the store to disk now. A failure is logged and the store stays dirty.</summary>
    public void Save()
    {
        if (FilePath is null || leftAlone) { IsDirty = false; return; }
        var temp = TempPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var json = new JsonObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
                json[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(json, new JsonSerializerOptions { WriteIndented = true });
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Trying again every frame would only repeat this line; the next change or an explicit save tries again.
            failedSinceChange = true;
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { /* cleared on the next start */ }
            log.Error($"Could not save preferences to {FilePath}: {e.Message}");
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        Changed();
    }

    private void Changed()
    {
        IsDirty = true;
        failedSinceChange = false;
    }

    /// <summary>Larger than any player's progress; a file this big is not ours.</summary>
    public const long FileSizeLimit = 4 << 20;

    /// <summary>
    /// Set when the file could not be read at all (no permission, a folder in its place): the game plays
    /// on from memory and never writes over it. The text is for the player.
    /// </summary>
    public string? Problem { get; private set; }

    private const string CannotSave =
        "Your progress cannot be saved: the game could not use its save file. You can play on, but what you win now is not kept.";

    private void Load()
    {
        if (FilePath is null) return;
        ClearStaleTemporaries();
        if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(FilePath, FileSizeLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (e is FileNotFoundException) return;
            // Better a game that does not save than one that does not start, or that writes over the only copy.
            leftAlone = true;
            Problem = CannotSave;
            log.Warning($"Preferences file {FilePath} cannot be read ({e.Message}); progress cannot be saved this time, playing on from memory.");
            return;
        }
        var result = PreferencesReader.Read(bytes);
        foreach (var (k, v) in result.Values) values[k] = v;
        if (result.Problems.Count == 0) return;

        var what = string.Join("; ", result.Problems);
        var kept = result.Values.Count == 0 ? "starting fresh" : $"keeping the {result.Values.Count} keys that read well";
        try
        {
            var aside = SetAside();
            log.Warning($"Preferences file {FilePath} is damaged ({what}); moved aside to {aside}, {kept}.");
            // The good keys go back to disk at once, so the file is whole again even if nothing changes.
            if (result.Values.Count > 0) IsDirty = true;
        }
        catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
        {
            leftAlone = true;
            Problem = CannotSave;
            log.Warning($"Preferences file {FilePath} is damaged ({what}) and could not be moved aside ({moveFailure.Message}); " +
                        $"it is left as it is and nothing is saved this time, {kept}.");
        }
    }

    /// <summary>Temporaries of saves that were cut off (the game killed mid-save) by a process that is gone.</summary>
    private void ClearStaleTemporaries()
    {
        var name = Path.GetFileName(FilePath!);
        var folder = Path.GetDirectoryName(Path.GetFullPath(FilePath!))!;
        try
        {
            TemporaryFiles.ClearStale(folder, name + ".*");
            var legacy = FilePath + TemporaryFiles.Suffix;
            if (File.Exists(legacy)) File.Delete(legacy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not clear old temporary files beside {FilePath}: {e.Message}");
        }
    }

    /// <summary>Each process writes its own temporary, so two games open at once never write into one file.</summary>
    private string TempPath => TemporaryFiles.For(FilePath!);

    private string SetAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        var aside = $"{FilePath}.damaged-{stamp}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{FilePath}.damaged-{stamp}-{n}";
        File.Move(FilePath!, aside);
        return aside;
    }
}
