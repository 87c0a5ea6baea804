using Kettleburn.Engine;

namespace Kettleburn.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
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
        prefs.BeforeRename = () => throw new IOException("power cut");
        prefs.Save(); // logged, not thrown
        Assert.True(prefs.IsDirty);

        var afterCrash = new Preferences(FilePath);
        Assert.Equal(100, afterCrash.GetInt("coins"));
    }

    [Theory]
    [InlineData("{ \"coins\": 10, ")]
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
        var aside = Directory.GetFiles(folder, Preferences.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));

        prefs.SetInt("lives", 5);
        prefs.Save();
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
        Assert.Equal(5, new Preferences(FilePath).GetInt("lives"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_left_alone_and_never_written_over()
    {
        const string damaged = "{ \"coins\": ";
        File.WriteAllText(FilePath, damaged);
        // Folders where the aside copy would go make the move fail, as a folder the player cannot write to would.
        var now = DateTime.UtcNow;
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
        Assert.Equal(damaged, File.ReadAllText(FilePath));
    }

    [Fact]
    public void Delete_all_empties_the_store_on_disk_too()
    {
        var prefs = new Preferences(FilePath);
        prefs.SetInt("a", 1);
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
        host.Step();
        Assert.Equal(7, new Preferences(FilePath).GetInt("coins"));
    }

    [Fact]
    public void A_store_that_cannot_be_written_tries_again_on_the_next_change_not_every_frame()
    {
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var log = new Logger();
        var errors = 0;
        log.MessageLogged += m => { if (m.Level == LogLevel.Error) errors++; };
        var prefs = new Preferences(Path.Combine(blocker, Preferences.FileName), log);
        var host = new HeadlessHost(preferences: prefs);
        prefs.SetInt("coins", 1);

        host.RunFrames(60);
        Assert.Equal(1, errors);
        Assert.True(prefs.IsDirty);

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
            Environment.SetEnvironmentVariable(Preferences.EnvironmentVariable, folder);
            Assert.Equal(Path.Combine(folder, Preferences.FileName), Preferences.DefaultFilePath());
        }
        finally { Environment.SetEnvironmentVariable(Preferences.EnvironmentVariable, old); }
    }
}
