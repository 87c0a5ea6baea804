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
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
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
        var temp = FilePath + ".tmp";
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

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("the file does not hold an object");
            var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var (key, value) in node)
            {
                if (value is not JsonValue jv) throw new JsonException($"\"{key}\" is neither a number nor a text");
                if (jv.TryGetValue<int>(out var i)) loaded[key] = i;
                else if (jv.TryGetValue<string>(out var s)) loaded[key] = s;
                else throw new JsonException($"\"{key}\" is neither a whole number nor a text");
            }
            foreach (var (k, v) in loaded) values[k] = v;
        }
        // A name given twice surfaces as an ArgumentException from the object's dictionary.
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException or ArgumentException)
        {
            try
            {
                var aside = SetAside();
                log.Warning($"Preferences file {FilePath} is damaged ({e.Message}); moved aside to {aside} and starting fresh.");
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                // Better a game that does not save than one that does not start, or that writes over the only copy.
                leftAlone = true;
                log.Warning($"Preferences file {FilePath} is damaged ({e.Message}) and could not be moved aside ({moveFailure.Message}); " +
                            "it is left as it is and nothing is saved this time.");
            }
        }
    }

    private string SetAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        var aside = $"{FilePath}.damaged-{stamp}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{FilePath}.damaged-{stamp}-{n}";
        File.Move(FilePath!, aside);
        return aside;
    }
}
