/*
 * Checks the order in which objects and components wake, start, update, switch off and are
 * destroyed. Most tests attach a Probe, which notes the notifications it gets in Calls, and
 * compare that list before and after a Step. Hook lets a test act from inside a notification,
 * where the order of the engine's steps matters most. Awake and OnEnable come at once when a
 * component is added to an active object, while Start waits for a frame.
 */
using Kettleburn.Engine;

namespace Kettleburn.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Start_runs_once_before_the_first_update()
    {
        var host = new HeadlessHost();
        var probe = host.World.CreateObject("a").AddComponent<Probe>();
        Assert.Equal(["Awake", "OnEnable"], probe.Calls);
        host.RunFrames(3);
        // Calls holds a single "Update" after three frames, since the probe lists only the first;
        // Updates carries the count.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], probe.Calls);
        Assert.Equal(3, probe.Updates);
    }

    [Fact]
    public void A_component_created_during_an_update_starts_on_the_next_frame()
    {
        var host = new HeadlessHost();
        Probe? late = null;
        host.World.CreateObject("spawner").AddComponent(new Hook(onFirstUpdate: () => late = host.World.CreateObject("late").AddComponent<Probe>()));
        host.Step();
        Assert.NotNull(late);
        // The late probe is already awake and enabled here, but a component made during the
        // updates misses this frame's Start.
        Assert.DoesNotContain("Start", late!.Calls);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], late.Calls);
    }

    [Fact]
    public void Template_values_are_set_before_awake()
    {
        var host = new HeadlessHost();
        // The build action runs before the new components wake, so Awake can rely on the values it
        // sets.
        var template = new Template("t", o => o.AddComponent<Probe>().Value = 7);
        var obj = host.World.Instantiate(template);
        Assert.Equal(7, obj.GetComponent<Probe>()!.ValueSeenInAwake);
        Assert.Equal("t", obj.Name);
    }

    [Fact]
    public void A_component_a_template_switches_off_wakes_with_the_template_and_stays_off()
    {
        var host = new HeadlessHost();
        var template = new Template("t", o =>
        {
            var probe = o.AddComponent<Probe>();
            probe.Enabled = false;
            probe.Value = 7;
        });
        var probe = host.World.Instantiate(template).GetComponent<Probe>()!;
        Assert.Equal(7, probe.ValueSeenInAwake);
        // Awake does not depend on Enabled, but OnEnable, Start and Update do. They wait until the
        // component is switched on, however many frames pass.
        Assert.Equal(["Awake"], probe.Calls);
        host.RunFrames(2);
        Assert.Equal(["Awake"], probe.Calls);
        probe.Enabled = true;
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], probe.Calls);
    }

    [Fact]
    public void A_component_added_during_start_starts_and_updates_in_the_same_frame()
    {
        var host = new HeadlessHost();
        Probe? added = null;
        var a = host.World.CreateObject("a");
        // Unlike a component made in an Update, one added in a Start still joins the same frame,
        // because starts run before the updates and include newcomers.
        a.AddComponent(new Hook(onStart: () => added = a.AddComponent<Probe>()));
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], added!.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_stops_their_updates()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        var child = host.World.CreateObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        host.Step();

        parent.SetActive(false);
        // ActiveSelf is the object's own switch and stays on; ActiveInHierarchy also needs the
        // parents to be on.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal("OnDisable", probe.Calls[^1]);
        var updates = probe.Updates;
        host.RunFrames(5);
        Assert.Equal(updates, probe.Updates);

        parent.SetActive(true);
        Assert.Equal("OnEnable", probe.Calls[^1]);
        host.Step();
        // Exactly one more update: reactivating resumes the component without making up for the
        // frames it missed.
        Assert.Equal(updates + 1, probe.Updates);
    }

    [Fact]
    public void A_child_inactive_itself_stays_inactive_when_its_parent_is_reactivated()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        var child = host.World.CreateObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        child.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        // The one OnDisable comes from the child's own switch. Turning the parent off and on again
        // notifies nothing, as the child is not active in either state.
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], probe.Calls);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_with_children()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        var childProbe = host.World.CreateObject("child", parent.Transform).AddComponent<Probe>();
        var destroyer = host.World.CreateObject("destroyer").AddComponent(new Hook(onFirstUpdate: () =>
        {
            // Destroy only marks the object; the Step carries it out after the updates, so other
            // code can still use the object in this frame.
            parent.Destroy();
            Assert.False(parent.IsDestroyed); // still there for the rest of the frame
        }));
        host.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(childProbe.GameObject.IsDestroyed);
        // A destroyed component is disabled first, so cleanup placed in OnDisable runs on
        // destruction too.
        Assert.Equal(["OnDisable", "OnDestroy"], childProbe.Calls[^2..]);
        Assert.Null(host.World.Find("child"));
        Assert.NotNull(destroyer);
    }

    [Fact]
    public void A_child_hidden_by_its_parent_as_the_parent_shows_is_not_enabled()
    {
        var host = new HeadlessHost();
        var popup = host.World.CreateObject("popup");
        var panel = host.World.CreateObject("panel", popup.Transform);
        var probe = panel.AddComponent<Probe>();
        // The hook runs at each OnEnable, so adding it to the active popup already hides the panel
        // once.
        popup.AddComponent(new Hook(onEnable: () => panel.SetActive(false)));
        host.Step();
        popup.SetActive(false);
        // With the popup off, this sets only the panel's own switch. The panel is then due to show
        // together with the popup, which is the case under test.
        panel.SetActive(true);
        probe.Calls.Clear();

        popup.SetActive(true); // its own OnEnable hides the panel again
        Assert.False(panel.ActiveInHierarchy);
        // The panel went off before the activation reached it, so its probe hears neither OnEnable
        // nor OnDisable. Enabling it from a list of children made beforehand would break this.
        Assert.Empty(probe.Calls);

        panel.SetActive(true);
        Assert.Equal(["OnEnable"], probe.Calls);
    }

    [Fact]
    public void An_object_made_under_a_dying_object_by_its_OnDestroy_goes_with_it()
    {
        var host = new HeadlessHost();
        var tile = host.World.CreateObject("tile");
        Probe? late = null;
        // The object is made while its parent is being destroyed, so the destruction must also
        // pick up children that appear on the way; otherwise this one would live on under a dead
        // parent.
        tile.AddComponent(new Hook(onDestroy: () => late = host.World.CreateObject("sparkle", tile.Transform).AddComponent<Probe>()));
        host.Step();
        tile.Destroy();
        host.Step();
        Assert.True(late!.GameObject.IsDestroyed);
        // It wakes and is enabled like any other, but goes before a frame could start it, so there
        // is no Start or Update.
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], late.Calls);
        host.RunFrames(3);
        Assert.Equal(0, late.Updates);
    }

    [Fact]
    public void Components_are_found_by_base_type_and_in_children()
    {
        var host = new HeadlessHost();
        var root = host.World.CreateObject("root");
        var child = host.World.CreateObject("child", root.Transform);
        var derived = child.AddComponent<Derived>();
        Assert.Same(derived, child.GetComponent<Base>());
        // GetComponent looks only at the object itself, while GetComponentInChildren goes down the
        // tree and passes over inactive objects unless told otherwise.
        Assert.Null(root.GetComponent<Base>());
        Assert.Same(derived, root.GetComponentInChildren<Base>());
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Base>());
        Assert.Same(derived, root.GetComponentInChildren<Base>(includeInactive: true));
    }

    [Fact]
    public void Find_by_name_sees_only_active_objects_and_tags_compare()
    {
        var host = new HeadlessHost();
        var a = host.World.CreateObject("Board");
        a.Tag = "Tile";
        Assert.Same(a, host.World.Find("Board"));
        Assert.True(a.CompareTag("Tile"));
        a.SetActive(false);
        Assert.Null(host.World.Find("Board"));
    }

    [Fact]
    public void A_surviving_object_keeps_its_state_across_a_scene_change()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("one", w => w.CreateObject("level one thing").AddComponent<Probe>());
        host.World.Scenes.Register("two", w => w.CreateObject("level two thing"));
        host.World.Scenes.Load("one");
        var keeper = host.World.CreateObject("keeper").AddComponent<Probe>();
        keeper.Value = 42;
        // Without this mark the keeper would go with the scene, as the object built by "one" does.
        host.World.MarkSurvivesSceneChange(keeper.GameObject);
        var doomed = host.World.Find("level one thing")!.GetComponent<Probe>()!;
        host.Step();

        host.World.Scenes.Load("two");
        Assert.Equal("two", host.World.Scenes.CurrentScene);
        // No Step has run since the load: changing scenes destroys the old objects at once, unlike
        // Destroy, which waits for the end of the frame.
        Assert.True(doomed.GameObject.IsDestroyed);
        Assert.Equal("OnDestroy", doomed.Calls[^1]);
        Assert.False(keeper.GameObject.IsDestroyed);
        Assert.Equal(42, keeper.Value);
        Assert.NotNull(host.World.Find("level two thing"));
        host.Step();
        // One update before the change and one after it: the keeper goes on as the same component
        // and is not started afresh.
        Assert.Equal(2, keeper.Updates);
    }

    /// <summary>Runs test code from inside a notification: each OnEnable, the Start, the first Update, the OnDestroy.</summary>
    private sealed class Hook(Action? onEnable = null, Action? onStart = null, Action? onFirstUpdate = null, Action? onDestroy = null) : Component
    {
        private bool updated;

        protected override void OnEnable() => onEnable?.Invoke();
        protected override void Start() => onStart?.Invoke();
        protected override void OnDestroy() => onDestroy?.Invoke();

        protected override void Update()
        {
            if (updated) return;
            // Set before the callback runs, so a callback that throws is not run again in the next
            // frame.
            updated = true;
            onFirstUpdate?.Invoke();
        }
    }
}
