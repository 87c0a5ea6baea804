/*
 * Runs the game in a cache folder of the test's own and looks at the profile file it leaves there.
 * RunOnce must come first, because the damage is done to a file a real run wrote. The last test
 * needs no window and calls StartupProfile.Start directly with folders it cannot use.
 */
namespace Kettleburn.Desktop.Tests;

/// <summary>The list of compiled methods a run leaves in the cache folder for the next start.</summary>
public sealed class StartupProfileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-profile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string ProfilePath => Path.Combine(folder, "cache", "kettleburn", StartupProfile.FileName);

    private void RunOnce()
    {
        // Moves the run's cache below the test folder, to where ProfilePath looks for it.
        var environment = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(folder, "cache") };
        var (report, _, _) = CheckProcess.RunWithOutput(folder, Path.Combine(folder, "shot.png"), "--level 1 --seconds 0", environment: environment);
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
    }

    [WindowFact]
    public void A_run_leaves_the_list_and_a_damaged_one_is_replaced()
    {
        RunOnce();
        var written = File.ReadAllBytes(ProfilePath);
        Assert.True(written.Length > 1000, $"the list has only {written.Length} bytes");

        // Two starts writing at once, or a disk that filled up, can leave any bytes there.
        var damaged = (byte[])written.Clone();
        // The first 16 bytes stay as written and half the file's length after them is overwritten.
        // The span fits because the length was checked to be over 1000, and the fixed seed gives
        // the same noise on each run.
        new Random(7).NextBytes(damaged.AsSpan(16, damaged.Length / 2));
        File.WriteAllBytes(ProfilePath, damaged);
        RunOnce();

        // Compared with the damaged bytes and not with the first list, as two runs need not leave
        // identical lists.
        Assert.NotEqual(damaged, File.ReadAllBytes(ProfilePath));
        Assert.True(new FileInfo(ProfilePath).Length > 1000);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_no_failure()
    {
        var blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "");
        // A folder cannot be made below a plain file, and Start must answer false instead of
        // throwing.
        Assert.False(StartupProfile.Start(Path.Combine(blocker, "kettleburn")));
        Assert.False(StartupProfile.Start(null));
    }
}
