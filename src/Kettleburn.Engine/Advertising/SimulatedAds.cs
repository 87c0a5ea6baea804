/*
 * Plays the part of a rewarded-video service with routines on the world's clock and a full-screen
 * overlay. Initialize starts BecomeReady, which waits, sets the ready flag and tells the
 * listeners; Show uses that flag up and either reports a failure or runs Play. Play keeps the
 * overlay up until a result lands in the pending field, from the clock or from Skip, then reports
 * it. A failed or finished video starts BecomeReady again, so Initialize has to come first and
 * there is a wait before each video.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kettleburn.Engine.UI;

namespace Kettleburn.Engine;

/// <summary>How the simulated advertising service behaves.</summary>
public enum SimulatedAdOutcome
{
    /// <summary>Videos play to the end unless the player skips them.</summary>
    Watch,
    /// <summary>The viewer skips every video a moment after it starts.</summary>
    Skip,
    /// <summary>Videos become ready but fail as they start.</summary>
    Fail,
    /// <summary>No video ever becomes ready.</summary>
    Never,
}

/// <summary>
/// Rewarded videos for machines without an advertising service: a video is ready a few seconds after the
/// service starts and again after each one shown; showing it covers the screen with a "video" and a
/// countdown that the player watches to the end or skips. Everything runs on the engine clock.
/// </summary>
public sealed class SimulatedAds : IAdvertisingService
{
    public const float ReadyDelay = 3f;
    /// <summary>
    /// The end of the video, the countdown and the progress bar are all reckoned from this length.
    /// </summary>
    public const int VideoSeconds = 5;
    /// <summary>
    /// Must stay below VideoSeconds, or the Skip outcome would end as Finished before its delay was
    /// reached.
    /// </summary>
    public const float AutoSkipDelay = 1f;
    public const int OverlaySortOrder = 900;
    public const string OverlayName = "AdVideo";
    public const string SkipButtonName = "AdSkipButton";

    private readonly World world;
    private readonly List<IAdvertisingListener> listeners = new();
    private readonly ServiceRoutines routines;
    private bool initialised;
    /// <summary>
    /// Set by BecomeReady and cleared by Show; one flag serves whatever placement is asked about.
    /// </summary>
    private bool ready;
    /// <summary>
    /// The result of the video on screen, null while it is still playing; Play ends its loop once
    /// this is set.
    /// </summary>
    private ShowResult? pending;

    public SimulatedAds(World world, SimulatedAdOutcome outcome = SimulatedAdOutcome.Watch)
    {
        this.world = world;
        routines = new ServiceRoutines(world, "SimulatedAds");
        Outcome = outcome;
    }

    /// <summary>
    /// Read when a wait for readiness begins, in Show and on each pass of Play's loop, so a change
    /// takes effect at the next of these and not in the middle of a wait.
    /// </summary>
    public SimulatedAdOutcome Outcome { get; set; }

    /// <summary>True while a video covers the screen.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>
    /// Counts videos that started, skipped ones included; those that failed in Show never reach the
    /// count.
    /// </summary>
    public int VideosShown { get; private set; }

    /// <summary>The outcomes by their command-line names: "watch", "skip", "fail", "never".</summary>
    public static SimulatedAdOutcome? ParseOutcome(string text) =>
        Enum.GetValues<SimulatedAdOutcome>().Cast<SimulatedAdOutcome?>()
            .FirstOrDefault(o => string.Equals(o!.Value.ToString(), text, StringComparison.OrdinalIgnoreCase));

    public bool IsReady(string placementId) => ready;

    public void AddListener(IAdvertisingListener listener)
    {
        // A listener added twice is kept once, so it hears each event a single time.
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(IAdvertisingListener listener) => listeners.Remove(listener);

    /// <summary>Only the first call starts the service; every screen with a video button calls it again.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (initialised) return;
        initialised = true;
        Run(BecomeReady());
    }

    public void Show(string placementId)
    {
        // A refused request gets only OnAdError, with no OnAdFinished to follow.
        if (!ready || IsShowing)
        {
            Tell(l => l.OnAdError($"No video is ready for \"{placementId}\"."));
            return;
        }
        // Cleared before any listener is told, so a listener that calls Show again from its
        // callback is refused instead of starting a second video.
        ready = false;
        if (Outcome == SimulatedAdOutcome.Fail)
        {
            Tell(l => l.OnAdError("The video could not be played."));
            Tell(l => l.OnAdFinished(placementId, ShowResult.Failed));
            Run(BecomeReady());
            return;
        }
        Run(Play(placementId));
    }

    /// <summary>The player's skip; ends the video at once without its reward.</summary>
    public void Skip()
    {
        // Only records the result, and the first one stands; Play takes the overlay down when it
        // next resumes. Without a video on screen the call does nothing.
        if (IsShowing) pending ??= ShowResult.Skipped;
    }

    private IEnumerator BecomeReady()
    {
        // Ending before the wait leaves the ready flag false, so Show keeps answering with an
        // error.
        if (Outcome == SimulatedAdOutcome.Never) yield break;
        yield return Wait.Seconds(ReadyDelay);
        ready = true;
        Tell(l => l.OnAdReady("rewardedVideo"));
    }

    private IEnumerator Play(string placementId)
    {
        IsShowing = true;
        // The result of the previous video is still here; left in place, it would end this one
        // before its first frame.
        pending = null;
        VideosShown++;
        var overlay = new VideoOverlay(world, Skip);
        // The overlay is up and pending is already reset, so a listener may call Skip from this
        // callback: the loop below is then passed over.
        Tell(l => l.OnAdStarted(placementId));
        var start = world.Time.Time;
        while (pending is null)
        {
            var elapsed = world.Time.Time - start;
            if (Outcome == SimulatedAdOutcome.Skip && EngineClock.Reached(elapsed, AutoSkipDelay)) pending = ShowResult.Skipped;
            else if (EngineClock.Reached(elapsed, VideoSeconds)) pending = ShowResult.Finished;
            else overlay.Show(elapsed);
            // Waits only while there is no result, so the video closes in the same pass that ends
            // it.
            if (pending is null) yield return Wait.NextFrame;
        }
        // The overlay goes and IsShowing turns false before listeners hear the result, so they
        // find the screen free. The next video is still ReadyDelay seconds away at that point.
        overlay.Destroy();
        IsShowing = false;
        var result = pending.Value;
        Tell(l => l.OnAdFinished(placementId, result));
        Run(BecomeReady());
    }

    private void Tell(Action<IAdvertisingListener> call)
    {
        // Goes over a copy, so listeners may add or remove themselves during the call; one removed
        // midway still gets the current event.
        foreach (var listener in listeners.ToArray()) call(listener);
    }

    private void Run(IEnumerator routine) => routines.Run(routine);

    /// <summary>The full-screen stand-in for a video: moving colour bands, a countdown and a skip button.</summary>
    private sealed class VideoOverlay
    {
        private static readonly Color[] BandColours =
        [
            Color.FromHex("#ff6f91"), Color.FromHex("#ffc75f"), Color.FromHex("#9be15d"),
            Color.FromHex("#4dd0e1"), Color.FromHex("#845ec2"), Color.FromHex("#ff9671"),
        ];

        private readonly GameObject root;
        private readonly List<RectTransform> bands = new();
        private readonly Label countdown;
        private readonly RectTransform progress;

        public VideoOverlay(World world, Action skip)
        {
            root = world.CreateObject(OverlayName);
            root.AddComponent<Canvas>().SortOrder = OverlaySortOrder;
            root.AddComponent<RectTransform>();
            // A scene change during a video leaves the overlay standing, so it is up to Play to
            // remove it through Destroy.
            world.MarkSurvivesSceneChange(root);
            Solid(root.Transform, "Screen", Color.FromHex("#120a1e")).Stretch();
            var film = Node(root.Transform, "Film");
            film.Place(new Vector2(0.5f), new Vector2(0, 40), new Vector2(480, 300));
            // The bands are 420 high and tilted in a film only 300 high, so the mask cuts off what
            // sticks out.
            film.GameObject.AddComponent<RectMask>();
            Solid(film.Transform, "Back", Color.FromHex("#2b1a45")).Stretch();
            for (var i = 0; i < BandColours.Length; i++)
            {
                var band = Solid(film.Transform, "Band" + i, BandColours[i].WithAlpha(0.85f));
                band.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(90, 420), new Vector2(0.5f));
                band.Transform.LocalRotation = 20;
                bands.Add(band);
            }
            Text(film.Transform, "Title", "Sweet new flavours!", 40, new Vector2(0.5f), Vector2.Zero, new Vector2(440, 60));
            Text(root.Transform, "Caption", "Watch to the end for your reward", 26, new Vector2(0.5f), new Vector2(0, -160), new Vector2(480, 40));
            countdown = Text(root.Transform, "Countdown", "", 64, new Vector2(0.5f), new Vector2(0, -240), new Vector2(300, 80));
            var track = Solid(root.Transform, "Track", Color.White.WithAlpha(0.25f));
            track.Place(new Vector2(0.5f), new Vector2(0, -310), new Vector2(400, 14));
            progress = Solid(track.Transform, "Progress", Color.FromHex("#ffd34d")).Stretch();
            var skipButton = Solid(root.Transform, SkipButtonName, Color.White.WithAlpha(0.2f));
            skipButton.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(140, 60));
            Text(skipButton.Transform, "Caption", "Skip", 30, new Vector2(0.5f), Vector2.Zero, new Vector2(130, 50));
            skipButton.GameObject.AddComponent<Button>().Clicked += skip;
        }

        public void Show(double elapsed)
        {
            // Rounds the remaining seconds up and never shows less than 1: at 3.2 seconds 1.8 are
            // left and it reads 2. Taking off Epsilon keeps a time that is a hair short of a whole
            // second from showing one too many.
            var left = Math.Max(1, (int)Math.Ceiling(VideoSeconds - elapsed - EngineClock.Epsilon));
            countdown.Text = left.ToString(CultureInfo.InvariantCulture);
            // The bar grows from the left as the video plays.
            progress.AnchorMax = new Vector2((float)Math.Clamp(elapsed / VideoSeconds, 0, 1), 1);
            for (var i = 0; i < bands.Count; i++)
            {
                // Bands start 100 apart, move 160 a second and wrap at 600, which is 6 bands times
                // 100, so their spacing stays even; a change in the number of bands must change
                // the 600 too. Band 5 after one second: 660 % 600 - 60 = 0, the film's left edge.
                var x = (float)((i * 100 + elapsed * 160) % 600) - 60;
                bands[i].AnchoredPosition = new Vector2(x, 0);
            }
        }

        public void Destroy() => root.Destroy();

        private static RectTransform Node(Transform parent, string name)
        {
            var obj = parent.GameObject.World.CreateObject(name, parent);
            return obj.AddComponent<RectTransform>();
        }

        private static RectTransform Solid(Transform parent, string name, Color colour)
        {
            var rect = Node(parent, name);
            rect.GameObject.AddComponent<Image>().Color = colour;
            return rect;
        }

        private static Label Text(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box)
        {
            var rect = Node(parent, name);
            rect.Place(anchor, position, box);
            var label = rect.GameObject.AddComponent<Label>();
            label.Text = text;
            label.FontSize = size;
            label.Color = Color.White;
            // Text too large for the given box is drawn smaller, so the sizes passed in are upper
            // limits.
            label.ShrinkToFit = true;
            return label;
        }
    }
}
