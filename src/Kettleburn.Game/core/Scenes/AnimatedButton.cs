/*
 * Turns pointer events into a delayed, animated click. OnPointerDown and OnPointerUp only drive
 * the pressed look. OnPointerClick checks and sets blockInput, then starts two timed tasks, one
 * raising onClick and one lifting the block. Press can also be called directly and then skips
 * those checks.
 */
using System.Collections;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;

namespace Kettleburn.Core;

/// <summary>
/// The game's button: a click plays the "Pressed" animation and the handlers run 0.1 s later;
/// further clicks within 0.5 s are ignored.
/// </summary>
public sealed class AnimatedButton : Selectable, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public const float ClickDelay = 0.1f;
    public const float BlockTime = 0.5f;

    public bool interactable = true;
    public Animator? animator;
    public bool blockInput;

    public event Action? onClick;

    public override bool AcceptsFocus => interactable;

    protected override void Start() => animator ??= GameObject.GetComponent<Animator>();

    public void OnPointerDown(PointerEvent e)
    {
        if (!interactable) return;
        IsPressed = true;
        RefreshTint();
    }

    /// <summary>
    /// Does not look at interactable, so a button disabled while held still loses its pressed look.
    /// </summary>
    public void OnPointerUp(PointerEvent e)
    {
        IsPressed = false;
        RefreshTint();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!e.IsPrimary || !interactable || blockInput) return;
        blockInput = true;
        Press();
        // After a click at 0 s the handlers run at 0.1 s, a click at 0.3 s is dropped, and clicks
        // count again from about 0.5 s.
        StartTask(Unblock());
    }

    public void Press()
    {
        if (!GameObject.ActiveInHierarchy) return;
        animator?.SetTrigger("Pressed");
        StartTask(RaiseClick());
    }

    private IEnumerator RaiseClick()
    {
        yield return Wait.Seconds(ClickDelay);
        onClick?.Invoke();
    }

    private IEnumerator Unblock()
    {
        yield return Wait.Seconds(BlockTime);
        blockInput = false;
    }
}
