/*
 * Checks how Preferences loads, saves and protects its JSON file, and how TemporaryFiles clears
 * leftovers. A test usually writes or saves a file, then opens a second Preferences on the same
 * path, because only a fresh load shows what reached the disk. Damaged input must end up in a copy
 * beside the file, and failures must show as log messages while the values stay usable in memory.
 * Some tests pass the store to a HeadlessHost, whose frame loop saves changes without a call to
 * Save.
 */
using Kettleburn.Engine;

namespace Kettleburn.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets an empty
    /// folder of its own and Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-prefs-").FullName;
    private string FilePath => Path.Combine(folder, Preferences.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Values_survive_a_save_and_a_reload()
    {
        var prefs = new Preferences(FilePath);
        prefs.SetInt("coins", 120);
        prefs.SetString("unique_id", "abc-1");
        prefs.SetInt("stars_level_1", 3);
        prefs.DeleteKey("stars_level_1");
        prefs.Save();

        var again = new Preferences(FilePath);
        Assert.Equal(120, again.GetInt("coins"));
        Assert.Equal("abc-1", again.GetString("unique_id"));
        Assert.False(again.HasKey("stars_level_1"));
        Assert.Equal(5, again.GetInt("missing", 5));
        Assert.Equal("", again.GetString("coins")); // a number is not a text
    }

    [Fact]
    public void A_crash_between_write_and_rename_keeps_the_last_saved_state()
    {
        var prefs = new Preferences(FilePath);
        prefs.SetInt("coins", 100);
        prefs.Save();

        prefs.SetInt("coins", 999);
        // The hook runs inside Save once the new content is written but before it replaces the
        // real file. Throwing there leaves the old file with 100 in place.
        prefs.BeforeRename = () => throw new IOException("power cut");
        prefs.Save(); // logged, not thrown
        // The value 999 is still unsaved, so the store must stay dirty or a later save would skip
        // it.
        Assert.True(prefs.IsDirty);

        var afterCrash = new Preferences(FilePath);
        Assert.Equal(100, afterCrash.GetInt("coins"));
    }

    /// <summary>
    /// None of these inputs yields a usable key: the text is cut off or not JSON, the root is not
    /// an object, or the one key has a value that is not a text or a whole number in int range.
    /// 3000000000 is above int.MaxValue, 2147483647. A key given twice is dropped altogether, not
    /// settled by first or last.
    /// </summary>
    [Theory]
    [InlineData("{ \"coins\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"coins\": { \"nested\": 1 } }")]
    [InlineData("{ \"coins\": 1.5 }")]
    [InlineData("{ \"coins\": 10, \"coins\": 20 }")]
    [InlineData("{ \"coins\": 3000000000 }")]
    [InlineData("{ \"coins\": null }")]
    [InlineData("")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_moved_aside_never_overwritten(string damaged)
    {
        File.WriteAllText(FilePath, damaged);
        var warnings = new List<string>();
        var log = new Logger();
        log.MessageLogged += m => { if (m.Level == LogLevel.Warning) warnings.Add(m.Text); };

        var prefs = new Preferences(FilePath, log);
        Assert.Empty(prefs.Keys);
        Assert.Single(warnings);
        // The copy's name is the file name plus ".damaged-" and a suffix that changes with the
        // time, hence the search by pattern.
        var aside = Directory.GetFiles(folder, Preferences.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));

        prefs.SetInt("lives", 5);
        prefs.Save();
        // The copy is read again after the save, to show that writing the new file did not touch
        // it.
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
        Assert.Equal(5, new Preferences(FilePath).GetInt("lives"));
    }

    /// <summary>
    /// Here next_level comes before the damage and must survive. Where music follows a bad value,
    /// it must survive too, so the reader has to step over a null or a nested array and go on.
    /// 2147483648 is one more than an int can hold. A key given three times still gives a single
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("{ \"next_level\": 12, \"coins\": 1e30 }", "\"coins\" is neither")]
    [InlineData("{ \"next_level\": 12, \"coins\": 2147483648 }", "\"coins\" is neither")]
    [InlineData("{ \"next_level\": 12, \"coins\": 4.5 }", "\"coins\" is neither")]
    [InlineData("{ \"next_level\": 12, \"coins\": null, \"music\": 1 }", "\"coins\" is neither")]
    [InlineData("{ \"next_level\": 12, \"coins\": true }", "\"coins\" is neither")]
    [InlineData("{ \"next_level\": 12, \"coins\": [1, {\"a\": 2}], \"music\": 1 }", "\"coins\" is neither")]
    [InlineData("{ \"next_level\": 12, \"coins\": 1, \"coins\": 2, \"coins\": 3 }", "\"coins\" is given twice")]
    [InlineData("{ \"next_level\": 12, \"coins\": \"te", "cut short")]
    [InlineData("{ \"next_level\": 12, \"coins\": [1, 2] } garbage", "cut short")]
    public void One_bad_value_costs_that_key_only_and_the_file_is_still_set_aside(string damaged, string warning)
    {
        File.WriteAllText(FilePath, damaged);
        var warnings = new List<string>();
        var log = new Logger();
        log.MessageLogged += m => { if (m.Level == LogLevel.Warning) warnings.Add(m.Text); };

        var prefs = new Preferences(FilePath, log);
        Assert.Equal(12, prefs.GetInt("next_level"));
        // GetInt gives 0 for a missing key, so the rows without music expect 0.
        Assert.Equal(damaged.Contains("\"music\"") ? 1 : 0, prefs.GetInt("music"));
        Assert.False(prefs.HasKey("coins"));
        Assert.Contains(warning, Assert.Single(warnings));
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, Preferences.FileName + ".damaged-*"))));

        // The good keys are written back whole at the end of the first frame, with nothing else changed.
        new HeadlessHost(preferences: prefs).Step();
        // The reload shares the log, so the count of one warning below also proves that the
        // rewritten file loads without complaint.
        var again = new Preferences(FilePath, log);
        Assert.Equal(12, again.GetInt("next_level"));
        Assert.Single(warnings);
    }

    [Fact]
    public void A_whole_number_written_long_hand_reads_as_that_number()
    {
        // The test is on the value, not the spelling: -2e0 is -2 times 10 to the power 0, which is
        // -2. Neither form counts as damage, so nothing is set aside.
        File.WriteAllText(FilePath, "{ \"lives\": 4.0, \"stars\": -2e0 }");
        var prefs = new Preferences(FilePath);
        Assert.Equal(4, prefs.GetInt("lives"));
        Assert.Equal(-2, prefs.GetInt("stars"));
        Assert.Empty(Directory.GetFiles(folder, Preferences.FileName + ".damaged-*"));
    }

    /// <summary>Running as root reads any file, so a folder and a pipe in the file's place stand for one the player cannot read.</summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void A_file_that_cannot_be_read_leaves_a_game_that_plays_on_from_memory(string kind)
    {
        if (kind == "folder") Directory.CreateDirectory(FilePath);
        else if (!MakePipe(FilePath)) return;
        var warnings = new List<string>();
        var log = new Logger();
        log.MessageLogged += m => { if (m.Level == LogLevel.Warning) warnings.Add(m.Text); };

        // Opening a pipe that has no writer can block, so the constructor must recognise it
        // without waiting on it, or this line would hang.
        var prefs = new Preferences(FilePath, log);
        Assert.Contains("cannot be saved", prefs.Problem);
        Assert.Contains("cannot be read", Assert.Single(warnings));
        prefs.SetInt("coins", 7);
        var host = new HeadlessHost(preferences: prefs);
        // The changed value gives the frame loop a reason to save in these frames, and the
        // explicit Save follows. Neither may add a second warning or replace what stands at the
        // path.
        host.RunFrames(3);
        prefs.Save();
        Assert.Equal(7, prefs.GetInt("coins"));
        Assert.Single(warnings);
        Assert.Equal(kind == "folder", Directory.Exists(FilePath));
        Assert.Empty(Directory.GetFiles(folder, Preferences.FileName + ".damaged-*"));
    }

    [Fact]
    public void A_readable_file_has_no_problem_to_tell()
    {
        File.WriteAllText(FilePath, "{ \"coins\": 3 }");
        Assert.Null(new Preferences(FilePath).Problem);
        // A file that does not exist yet is a normal first start, not a problem to report.
        Assert.Null(new Preferences(Path.Combine(folder, "absent.json")).Problem);
    }

    [Fact]
    public void Stale_temporaries_of_cut_off_saves_are_cleared_on_start()
    {
        // Temporaries are named after the file, then the id of the process that wrote them, then
        // ".tmp". This id is one below int.MaxValue and stands for a process that is no longer
        // running.
        var dead = $"{FilePath}.2147483646.tmp";
        // A file with this process's own id counts as a leftover as well, since the store is only
        // now being opened.
        var ours = $"{FilePath}.{Environment.ProcessId}.tmp";
        var alive = $"{FilePath}.1.tmp"; // the init process is always running
        var legacy = FilePath + ".tmp";
        // Neither name fits the pattern of this file's temporaries: one is a set-aside copy, the
        // other belongs to something else. Both must be left alone.
        var others = new[] { $"{FilePath}.damaged-20260101-000000", Path.Combine(folder, "notes.tmp") };
        foreach (var f in new[] { dead, ours, alive, legacy }.Concat(others)) File.WriteAllText(f, "{");

        var prefs = new Preferences(FilePath);
        prefs.SetInt("coins", 1);
        prefs.Save();

        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(ours));
        Assert.False(File.Exists(legacy));
        Assert.True(File.Exists(alive));
        Assert.All(others, f => Assert.True(File.Exists(f)));
        Assert.Equal(1, new Preferences(FilePath).GetInt("coins"));
    }

    /// <summary>
    /// The flag decides only the fate of files with this process's own id. Those of a dead process
    /// or with no id go either way, while a live process's temporary and the finished cache file
    /// stay.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_of_caches_loses_the_temporaries_of_processes_gone_and_keeps_its_files(bool keepThisProcess)
    {
        var dead = Path.Combine(folder, "sprites-ab12.bin.2147483646.tmp");
        var alive = Path.Combine(folder, "font-cd34.bin.1.tmp");
        var ours = Path.Combine(folder, $"font-cd34.bin.{Environment.ProcessId}.tmp");
        var unnumbered = Path.Combine(folder, "sprites.bin.tmp");
        var cache = Path.Combine(folder, "sprites-ab12.bin");
        foreach (var f in new[] { dead, alive, ours, unnumbered, cache }) File.WriteAllText(f, "x");

        TemporaryFiles.ClearStale(folder, keepThisProcess: keepThisProcess);

        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(unnumbered));
        Assert.True(File.Exists(alive));
        Assert.True(File.Exists(cache));
        Assert.Equal(keepThisProcess, File.Exists(ours));
    }

    [Fact]
    public void A_failed_save_leaves_no_temporary_behind()
    {
        var prefs = new Preferences(FilePath);
        prefs.SetInt("coins", 1);
        prefs.BeforeRename = () => throw new IOException("power cut");
        prefs.Save();
        // An empty folder proves two things: the temporary was removed after the failure, and the
        // real file was never created.
        Assert.Equal([], Directory.GetFiles(folder));
    }

    /// <summary>
    /// Makes a named pipe with the mkfifo command and returns false if that is not possible, so
    /// that callers can skip the case. RegularFileTests uses it too, hence internal.
    /// </summary>
    internal static bool MakePipe(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        return mkfifo.ExitCode == 0;
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_left_alone_and_never_written_over()
    {
        const string damaged = "{ \"coins\": ";
        File.WriteAllText(FilePath, damaged);
        // Folders where the aside copy would go make the move fail, as a folder the player cannot write to would.
        var now = DateTime.UtcNow;
        // The copy's name holds the UTC time to the second, which the test cannot know in advance.
        // The loop therefore takes 33 names, from 2 seconds before now to 30 after, and the
        // constructor has to run within that span.
        for (var s = -2; s <= 30; s++)
            Directory.CreateDirectory($"{FilePath}.damaged-{now.AddSeconds(s):yyyyMMdd-HHmmss}");
        var log = new Logger();
        var warnings = new List<string>();
        log.MessageLogged += m => { if (m.Level == LogLevel.Warning) warnings.Add(m.Text); };

        var prefs = new Preferences(FilePath, log);
        Assert.Empty(prefs.Keys);
        Assert.Single(warnings);
        prefs.SetInt("lives", 5);
        Assert.Equal(5, prefs.GetInt("lives")); // the game plays on from memory
        prefs.Save();
        // With no copy made, the damaged file is the only one there is, so Save must leave it as
        // it was.
        Assert.Equal(damaged, File.ReadAllText(FilePath));
    }

    [Fact]
    public void Delete_all_empties_the_store_on_disk_too()
    {
        var prefs = new Preferences(FilePath);
        prefs.SetInt("a", 1);
        // This save puts a key on disk first. Without it, the last check would pass even if the
        // emptied store were never written.
        prefs.Save();
        prefs.DeleteAll();
        prefs.Save();
        Assert.Empty(new Preferences(FilePath).Keys);
    }

    [Fact]
    public void The_frame_loop_saves_changed_values_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost(preferences: new Preferences(FilePath));
        host.World.Preferences.SetInt("coins", 7);
        // There is no call to Save here: the end of the step has to write the file.
        host.Step();
        Assert.Equal(7, new Preferences(FilePath).GetInt("coins"));
    }

    [Fact]
    public void A_store_that_cannot_be_written_tries_again_on_the_next_change_not_every_frame()
    {
        // A plain file stands where the path needs a folder, so each attempt to write below it
        // fails.
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var log = new Logger();
        var errors = 0;
        log.MessageLogged += m => { if (m.Level == LogLevel.Error) errors++; };
        var prefs = new Preferences(Path.Combine(blocker, Preferences.FileName), log);
        var host = new HeadlessHost(preferences: prefs);
        prefs.SetInt("coins", 1);

        // One failed attempt in 60 frames: the loop must remember that this state could not be
        // saved, although the store stays dirty. Trying each frame would give 60 errors.
        host.RunFrames(60);
        Assert.Equal(1, errors);
        Assert.True(prefs.IsDirty);

        // A new change allows one more automatic attempt, so the count goes from 1 to 2 and then
        // stays there.
        prefs.SetInt("coins", 2);
        host.RunFrames(60);
        Assert.Equal(2, errors);
        prefs.Save(); // asked for in so many words: always tried
        Assert.Equal(3, errors);
    }

    [Fact]
    public void The_data_folder_follows_the_environment()
    {
        var old = Environment.GetEnvironmentVariable(Preferences.EnvironmentVariable);
        try
        {
            // Environment variables belong to the whole process, so the old value is put back in
            // the finally block even when the check fails.
            Environment.SetEnvironmentVariable(Preferences.EnvironmentVariable, folder);
            Assert.Equal(Path.Combine(folder, Preferences.FileName), Preferences.DefaultFilePath());
        }
        finally { Environment.SetEnvironmentVariable(Preferences.EnvironmentVariable, old); }
    }

    // A player whose home folder is not made yet (a new account, a service user) keeps one place for the
    // progress, not one per folder the game happens to be started from.
    [Fact]
    public void The_data_folder_stays_in_a_home_folder_that_is_not_there_yet()
    {
        string[] names = [Preferences.EnvironmentVariable, "XDG_DATA_HOME", "HOME"];
        // ToArray reads the old values now. A lazy query would read them only in the finally
        // block, after they had been changed.
        var old = names.Select(Environment.GetEnvironmentVariable).ToArray();
        var home = Path.Combine(folder, "not-made-yet");
        try
        {
            // Null removes a variable. With the first two gone, the path has to come from HOME,
            // and it must do so although that folder does not exist.
            Environment.SetEnvironmentVariable(Preferences.EnvironmentVariable, null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(Path.Combine(home, ".local", "share", "kettleburn"), Preferences.DefaultDirectory());
        }
        finally
        {
            // A variable that was not set before has null here, so this removes it again.
            for (var i = 0; i < names.Length; i++) Environment.SetEnvironmentVariable(names[i], old[i]);
        }
    }
}
