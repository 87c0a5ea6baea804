using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;

/// <summary>
/// Keyboard use of a form: its fields and buttons are Tab stops (the engine moves between them, wrapping,
/// Shift+Tab going back), Tab with nothing selected picks the first or the last one, and Enter or Space
/// presses the selected button.
/// </summary>
public sealed class TabNavigation : Component
{
    public UiEventSystem system = null!;

    /// <summary>Controls left out of the Tab order (a close button in a corner above the form).</summary>
    public readonly List<Selectable> skipped = new();

    protected override void Awake() => system = World.Ui;

    protected override void Start()
    {
        foreach (var button in GameObject.GetComponentsInChildren<AnimatedButton>()) button.TabStop = !skipped.Contains(button);
        foreach (var field in GameObject.GetComponentsInChildren<InputField>()) field.TabStop = !skipped.Contains(field);
    }

    protected override void Update()
    {
        var input = World.Input;
        var selected = system.Selected;
        if (input.IsKeyPressed(Key.Tab) && (selected is null || !IsMine(selected)))
        {
            var stops = Stops();
            if (stops.Count > 0) system.Select(input.ShiftHeld ? stops[^1] : stops[0]);
            return;
        }
        if (selected is AnimatedButton { interactable: true } button && IsMine(button)
            && (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space)))
            button.Press();
    }

    private bool IsMine(Selectable s)
    {
        for (var t = s.Transform; t is not null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    private List<Selectable> Stops() => Navigation.InTabOrder(GameObject.GetComponentsInChildren<Selectable>());
}
