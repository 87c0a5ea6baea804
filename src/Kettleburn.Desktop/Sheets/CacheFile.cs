using System.Text;
using Kettleburn.Engine;

namespace Kettleburn.Desktop.Sheets;

/// <summary>A file of the start-up caches, written whole or not at all.</summary>
internal static class CacheFile
{
    /// <summary>
    /// Writes next to the file and renames, so a start never reads half of one; <paramref name="then"/> runs once
    /// it is in place. A failure is only a warning: it costs the next start its time, nothing more.
    /// </summary>
    public static void TryWrite(string path, string what, Action<BinaryWriter> write, Action? then = null)
    {
        var temporary = path + $".{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var writer = new BinaryWriter(File.Create(temporary), Encoding.UTF8)) write(writer);
            File.Move(temporary, path, overwrite: true);
            then?.Invoke();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The {what} {path} could not be written: {e.Message}");
            try { File.Delete(temporary); } catch (Exception) { /* nothing more to do */ }
        }
    }
}
