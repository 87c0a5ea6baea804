using System.Collections;
using Kettleburn.Engine;

namespace Kettleburn.Core;

/// <summary>The base of every popup. Opened by <see cref="BaseScene.OpenPopup{T}"/>.</summary>
public class Popup : Component
{
    public const float CloseAnimationTime = 0.5f;

    /// <summary>The name of a popup's X button, which Escape presses.</summary>
    public const string CloseButtonName = "CloseButton";

    public BaseScene? parentScene;
    public Animator? animator;

    public event Action? onOpen;
    public event Action? onClose;

    protected override void Awake() => animator = GameObject.GetComponent<Animator>();

    protected override void Start() => onOpen?.Invoke();

    /// <summary>True from <see cref="Close"/> on, while the popup shrinks away.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>
    /// Escape on this popup does what its close button does (an X may mean "give up"); a popup without
    /// one just closes. Popups that close by themselves or hold the end of a level say no.
    /// </summary>
    public virtual void OnEscape()
    {
        if (!ClosesOnEscape) return;
        var closeButton = Transform.SelfAndDescendants().FirstOrDefault(o => o.Name == CloseButtonName && o.ActiveInHierarchy);
        if (closeButton?.GetComponent<AnimatedButton>() is { } close)
        {
            Click(close);
            return;
        }
        // A popup with one button has one way out ("Collect", "Got it"): closing past it could skip what it gives.
        var buttons = GameObject.GetComponentsInChildren<AnimatedButton>().Where(b => b.interactable).Take(2).ToList();
        if (buttons.Count == 1) Click(buttons[0]);
        else Close();
    }

    private static void Click(AnimatedButton button) =>
        button.OnPointerClick(new Kettleburn.Engine.UI.PointerEvent { Target = button.GameObject });

    protected virtual bool ClosesOnEscape => true;

    public void Close()
    {
        IsClosing = true;
        // A closing popup no longer takes presses, so play can go on while it shrinks away.
        if (GameObject.GetComponent<Kettleburn.Engine.UI.CanvasGroup>() is { } group) group.BlocksRaycasts = false;
        onClose?.Invoke();
        parentScene?.ClosePopup();
        if (animator is not null)
        {
            animator.Play("Close");
            StartTask(DestroyPopup());
        }
        else World.Destroy(GameObject);
    }

    protected virtual IEnumerator DestroyPopup()
    {
        yield return Wait.Seconds(CloseAnimationTime);
        World.Destroy(GameObject);
    }
}
