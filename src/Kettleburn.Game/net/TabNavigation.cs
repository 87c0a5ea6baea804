using Kettleburn.Engine;
using Kettleburn.Engine.UI;

/// <summary>
/// The Tab order of a form: the engine walks its fields and buttons top to bottom (Shift+Tab back up,
/// wrapping at both ends, Enter or Space pressing a button); this leaves out the controls that stand
/// outside the form's run, so that Shift+Tab from the first field lands on the last control.
/// </summary>
public sealed class TabNavigation : Component
{
    public UiEventSystem system = null!;

    /// <summary>Controls left out of the Tab order (a close button in a corner above the form).</summary>
    public readonly List<Selectable> skipped = new();

    protected override void Awake() => system = World.Ui;

    protected override void Start()
    {
        foreach (var control in GameObject.GetComponentsInChildren<Selectable>())
            control.TabStop = !skipped.Contains(control);
    }
}
