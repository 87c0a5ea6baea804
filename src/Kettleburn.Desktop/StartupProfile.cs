using System.Runtime;

namespace Kettleburn.Desktop;

/// <summary>
/// Keeps, in the cache folder, the list of methods a run compiled; the next start compiles them on other cores
/// while this one opens the window and reads its options, instead of one by one as the start reaches them.
/// Generic code over the game's own types cannot be compiled ahead into the assemblies, so this is what makes
/// a second start quick even in a ReadyToRun build.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts recording (and playing back the list of the run before); false when the folder cannot be used.</summary>
    public static bool Start(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return false;
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only the start's speed depends on it.
            return false;
        }
    }
}
