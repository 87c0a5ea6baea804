using System.Globalization;

namespace Kettleburn.Engine;

/// <summary>
/// Temporaries of write-then-rename saves, named "FILE.PID.tmp" so two processes never write into one.
/// A process killed mid-write leaves its temporary behind; the next start clears those of processes gone.
/// </summary>
public static class TemporaryFiles
{
    public const string Suffix = ".tmp";

    /// <summary>This process's temporary for <paramref name="path"/>.</summary>
    public static string For(string path) => $"{path}.{Environment.ProcessId}{Suffix}";

    /// <summary>
    /// Deletes the temporaries in <paramref name="folder"/> matching <paramref name="pattern"/> + ".tmp" whose
    /// process no longer runs (or whose name carries no process number). Throws what the file system throws.
    /// This process's own count as stale (they can only be an earlier process's of the same number) unless
    /// <paramref name="keepThisProcess"/> says it may be writing one right now.
    /// </summary>
    public static void ClearStale(string folder, string pattern = "*", bool keepThisProcess = false)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var temp in Directory.EnumerateFiles(folder, pattern + Suffix))
        {
            var stem = Path.GetFileName(temp)[..^Suffix.Length];
            var pidText = stem[(stem.LastIndexOf('.') + 1)..];
            if (int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && (keepThisProcess && pid == Environment.ProcessId || IsRunning(pid))) continue;
            File.Delete(temp);
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
