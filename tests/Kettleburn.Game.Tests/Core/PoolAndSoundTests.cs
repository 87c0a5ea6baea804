/*
 * Checks object pooling and the sound service on a headless host, where the test itself decides
 * how many frames run. The pool tests take and return instances of a small registered template and
 * compare two numbers: the children under the pool and the instances waiting in it. The sound
 * tests build the service from its templates, then follow its players through the waiting count of
 * its own pool. Both helpers finish the setup before handing anything out, so a count read in a
 * test is already the settled starting value.
 */
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;

namespace Kettleburn.Game.Tests.Core;

public class PoolTests
{
    /// <summary>
    /// The template builds a bare object, and Initialize is called by hand with no frame run, so
    /// the counts a test sees come from Initialize itself.
    /// </summary>
    private static (HeadlessHost host, ObjectPool pool) Pool(int initialSize)
    {
        var host = new HeadlessHost();
        var template = host.World.Templates.Register("Thing", _ => { });
        var pool = host.World.CreateObject("Pool").AddComponent(new ObjectPool { poolTemplate = template, initialSize = initialSize });
        pool.Initialize();
        return (host, pool);
    }

    /// <summary>
    /// Counts active and inactive instances alike, but one that was moved under another object no
    /// longer shows up here.
    /// </summary>
    private static int Children(ObjectPool pool) => pool.Transform.ChildCount;

    [Fact]
    public void AnEmptyStackCreatesAndEveryReturnedInstanceWaitsOnce()
    {
        var (_, pool) = Pool(3);
        Assert.Equal(3, Children(pool));
        Assert.All(pool.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));

        var taken = Enumerable.Range(0, 3).Select(_ => pool.GetObject()).ToList();
        Assert.Equal(3, Children(pool));
        Assert.Equal(0, pool.CountWaiting);
        Assert.All(taken, t => Assert.True(t.ActiveInHierarchy));

        // All three prepared instances are out, so this take has to build a fourth: children go
        // from 3 to 4.
        taken.Add(pool.GetObject());
        Assert.Equal(4, Children(pool));
        // An instance built on demand needs the same link to its pool as the prepared ones.
        Assert.NotNull(taken[3].GetComponent<PooledObject>()?.pool);

        foreach (var t in taken) pool.ReturnObject(t);
        // A second return of the same instance must change nothing. If it were stacked twice, the
        // count would be 5 and two later takes would share one object.
        pool.ReturnObject(taken[0]);
        Assert.Equal(4, pool.CountWaiting);
        Assert.Equal(4, pool.instances.Distinct().Count());
        Assert.All(taken, t => Assert.False(t.ActiveSelf));
    }

    [Fact]
    public void ResetGivesBackEveryActiveInstance()
    {
        var (_, pool) = Pool(2);
        var a = pool.GetObject();
        var b = pool.GetObject();
        pool.GetObject();
        // b is already waiting when Reset runs. Three instances exist (two prepared, one built on
        // demand), so Reset adds the other two to make 3; stacking b again would make 4.
        pool.ReturnObject(b);

        pool.Reset();

        Assert.Equal(3, pool.CountWaiting);
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void ResetAlsoGivesBackAnInstanceShownUnderAnotherObject()
    {
        var (host, pool) = Pool(2);
        var layer = host.World.CreateObject("Layer");
        var moved = pool.GetObject();
        // The move takes the instance out of the pool's children, so a Reset that looked just at
        // those would miss it.
        moved.Transform.SetParent(layer.Transform, false);
        var stays = pool.GetObject();

        pool.Reset();

        Assert.False(moved.ActiveSelf);
        Assert.False(stays.ActiveSelf);
        Assert.Equal(2, pool.CountWaiting);
        Assert.Same(moved, pool.GetObject()); // taken again where it was shown
        Assert.Same(layer.Transform, moved.Transform.Parent);
    }

    [Fact]
    public void AnAutoKilledInstanceComesBackAfterItsTimeOnTheEngineClock()
    {
        var host = new HeadlessHost();
        var template = host.World.Templates.Register("Effect", o => o.AddComponent(new AutoKillPooled { time = 0.5f }));
        var pool = host.World.CreateObject("Pool").AddComponent(new ObjectPool { poolTemplate = template, initialSize = 1 });
        pool.Initialize();

        // The pool holds one instance, so round two reuses it and its timer must start from zero
        // again. Each round checks 0.45 s (still shown) and 0.55 s (gone) around the 0.5 s limit;
        // time left over from round one would hide it too early.
        for (var round = 0; round < 2; round++)
        {
            var effect = pool.GetObject();
            host.RunSeconds(0.45);
            Assert.True(effect.ActiveSelf);
            host.RunSeconds(0.1);
            Assert.False(effect.ActiveSelf);
            Assert.Equal(1, pool.CountWaiting);
        }
    }

    // The effect templates' own times and the default: float sums of 1/60 s fall short of these.
    [Theory]
    [InlineData(0.8f, 48)]
    [InlineData(1.0f, 60)]
    [InlineData(1.2f, 72)]
    [InlineData(2.0f, 120)]
    public void AnAutoKilledInstanceComesBackOnTheFrameItsTimeIsReached(float time, int frames)
    {
        var host = new HeadlessHost();
        var template = host.World.Templates.Register("Effect", o => o.AddComponent(new AutoKillPooled { time = time }));
        var pool = host.World.CreateObject("Pool").AddComponent(new ObjectPool { poolTemplate = template, initialSize = 1 });
        pool.Initialize();
        host.Step(); // the instance has started, as after its first use

        var effect = pool.GetObject();
        // At 60 frames a second 0.8 s is 48 frames: the instance is still shown after 47 and must
        // be gone after the 48th, not the 49th.
        host.RunFrames(frames - 1);
        Assert.True(effect.ActiveSelf);
        host.Step();
        Assert.False(effect.ActiveSelf);
    }
}

public class SoundTests
{
    private static (HeadlessHost host, SoundManager sounds) Service(int soundEnabled = 1)
    {
        var host = new HeadlessHost();
        // The preferences are written before the service is made, so it finds them when it starts.
        host.World.Preferences.SetInt("sound_enabled", soundEnabled);
        host.World.Preferences.SetInt("music_enabled", 1);
        SoundTemplates.Register(host.World.Templates);
        // The music object is made before the service, which is expected to hold it as bgMusic.
        host.World.Instantiate(SoundTemplates.BackgroundMusicName);
        var sounds = host.World.Instantiate(SoundTemplates.SoundManagerName).GetComponent<SoundManager>()!;
        sounds.AddSounds([new AudioClip("Long", 1.5f), new AudioClip("Short", 0.2f)]);
        host.Step();
        return (host, sounds);
    }

    [Fact]
    public void WithSoundOffNoPlayerLeavesThePool()
    {
        var (host, sounds) = Service(soundEnabled: 0);
        var waiting = sounds.soundPool!.CountWaiting;

        sounds.PlaySound("Short");

        // The count alone would miss a player that was taken and returned at once, so the played
        // clips are checked as well.
        Assert.Equal(waiting, sounds.soundPool.CountWaiting);
        Assert.DoesNotContain("Short", host.Backend.PlayedClips);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlayerComesBackATenthOfASecondAfterItsClip(bool loop)
    {
        var (host, sounds) = Service();
        var waiting = sounds.soundPool!.CountWaiting;

        sounds.PlaySound("Long", loop);
        Assert.Contains("Long", host.Backend.PlayedClips);
        Assert.Equal(waiting - 1, sounds.soundPool.CountWaiting);

        // The player is due at 1.5 + 0.1 = 1.6 s: still out at 1.55 s, back after 0.05 s more. The
        // looping case has the same limit, so loop does not keep a player out longer.
        host.RunSeconds(1.55);
        Assert.Equal(waiting - 1, sounds.soundPool.CountWaiting);
        host.RunSeconds(0.05);
        Assert.Equal(waiting, sounds.soundPool.CountWaiting);
    }

    [Fact]
    public void StopSoundGivesBackOnlyThePlayersOfThatClip()
    {
        var (_, sounds) = Service();
        var waiting = sounds.soundPool!.CountWaiting;
        sounds.PlaySound("Long", true);
        sounds.PlaySound("Long", true);
        sounds.PlaySound("Short");

        // Three players are out and two of them play Long. No time runs here, so what returns is
        // due to StopSound, and Short's player stays out.
        sounds.StopSound("Long");

        Assert.Equal(waiting - 1, sounds.soundPool.CountWaiting);
    }

    [Fact]
    public void ToggleMusicStoresTheNewValueAndMutesAtOnce()
    {
        var (host, sounds) = Service();
        var music = BackgroundMusic.Current(host.World)!;
        Assert.Same(music, sounds.bgMusic);
        Assert.False(music.audioSource!.Mute);

        // Music starts enabled, so the toggle stores 0. No frame runs before the checks: the mute
        // must happen inside the call.
        sounds.ToggleMusic();
        Assert.Equal(0, host.World.Preferences.GetInt("music_enabled"));
        Assert.True(music.audioSource.Mute);

        sounds.SetMusicEnabled(true);
        Assert.False(music.audioSource.Mute);
    }

    [Fact]
    public void ASecondServiceRemovesItselfAndTheFirstStays()
    {
        var (host, sounds) = Service();
        var second = host.World.Instantiate(SoundTemplates.SoundManagerName);
        host.Step();

        Assert.True(second.IsDestroyed);
        // The second service's removal must leave the registered current one untouched.
        Assert.Same(sounds, SoundManager.Current(host.World));
    }

    [Fact]
    public void ADoubleOrUnknownNameIsLoggedAndPlaysNothing()
    {
        var (host, sounds) = Service();
        var logged = new List<LogMessage>();
        // Listening starts after the setup, so the list holds just the messages of the two calls
        // below.
        host.World.Log.MessageLogged += logged.Add;

        sounds.AddSounds([new AudioClip("Short", 9f)]);
        sounds.PlaySound("Missing");

        // The first clip under a name wins: the length stays 0.2, not 9. The double name is logged
        // as an error, the unknown one as a warning.
        Assert.Equal(0.2f, sounds.nameToSound["Short"].Length);
        Assert.Equal([LogLevel.Error, LogLevel.Warning], logged.Select(m => m.Level));
        Assert.DoesNotContain("Missing", host.Backend.PlayedClips);
    }
}
