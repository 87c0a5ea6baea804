using System.Collections;
using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;

namespace Kettleburn.Core;

/// <summary>
/// The base of every screen: keeps the stack of open popups, each over its own darkening panel.
/// </summary>
public class BaseScene : Component
{
    /// <summary>Alpha a panel darkens towards.</summary>
    public const float PanelAlpha = 0.859375f;
    public const float PanelFadeTime = 0.2f;

    /// <summary>The scene's control layer; popups and panels are placed under it.</summary>
    public Transform? canvas;

    public readonly Stack<GameObject> currentPopups = new();
    public readonly Stack<GameObject> currentPanels = new();

    /// <summary>True while at least one popup is open.</summary>
    public bool HasOpenPopup => currentPopups.Count > 0;

    /// <summary>Popups asked for that have not appeared yet (loading takes a frame).</summary>
    private int popupsOpening;

    /// <summary>
    /// Escape on this screen: the topmost popup handles it; with none open, the player is asked whether
    /// to quit, never dropped out of the game at once.
    /// </summary>
    public virtual void OnEscape()
    {
        if (popupsOpening > 0) return;
        if (TopPopup<Popup>() is { } top)
        {
            top.OnEscape();
            return;
        }
        if (!HasOpenPopup) AskToQuit();
    }

    /// <summary>Whether quitting now would cost a life (in the middle of a level).</summary>
    public virtual bool QuitCostsLife => false;

    public void AskToQuit() => OpenPopup<QuitGamePopup>(QuitGamePopup.TemplateName);

    public void OpenPopup<T>(string popupName, Action<T>? onOpened = null, bool darkenBackground = true) where T : Popup =>
        StartTask(OpenPopupAsync(popupName, onOpened, darkenBackground));

    public IEnumerator OpenPopupAsync<T>(string popupName, Action<T>? onOpened, bool darkenBackground) where T : Popup
    {
        // Loading takes a frame, as a resource load would: a popup opened from another popup's close
        // handler then lands above the stack that the close has already popped. Every popup gets a
        // panel, whatever darkenBackground says, because closing relies on one panel per popup.
        _ = darkenBackground;
        popupsOpening++;
        yield return Wait.NextFrame;
        popupsOpening--;
        var template = World.Templates.Find(popupName);
        if (template is null)
        {
            Log.Error($"Cannot open popup \"{popupName}\": no such template.");
            yield break;
        }

        var panel = World.CreateObject("Panel", canvas);
        panel.AddComponent<RectTransform>().Stretch();
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = Color.Black.WithAlpha(0);
        currentPanels.Push(panel);
        panel.AddComponent<TaskRunner>().StartTask(FadeIn(panelImage, PanelFadeTime));

        var popupObject = World.Instantiate(template, canvas);
        var popup = popupObject.GetComponent<Popup>();
        if (popup is not null) popup.parentScene = this;
        // Tab walks the buttons of the popup on top, not those under its panel.
        popupObject.AddComponent<FocusScope>();
        if (onOpened is not null && popupObject.GetComponent<T>() is { } typed) onOpened(typed);
        currentPopups.Push(popupObject);
    }

    public void CloseCurrentPopup()
    {
        if (currentPopups.Count == 0) return;
        var top = currentPopups.Peek();
        if (top.IsAlive()) top.GetComponent<Popup>()?.Close();
    }

    /// <summary>Called by a closing popup: pops the top entry, whichever popup asked.</summary>
    public void ClosePopup()
    {
        if (currentPopups.Count == 0) return;
        var top = currentPopups.Pop();
        if (!top.IsAlive() || currentPanels.Count == 0) return;
        var panel = currentPanels.Pop();
        if (!panel.IsAlive()) return;
        var image = panel.GetComponent<Image>()!;
        image.RaycastTarget = false;
        panel.GetComponent<TaskRunner>()!.StartTask(FadeOut(image, PanelFadeTime, () => panel.Destroy()));
    }

    public IEnumerator FadeIn(Image image, float time)
    {
        var a0 = image.Alpha;
        for (var t = 0f; t < 1; t += World.Time.DeltaTime / time)
        {
            image.Alpha = a0 + (PanelAlpha - a0) * t;
            yield return Wait.NextFrame;
        }
        // Long frames would otherwise leave the panel far lighter (transparent after one 0.2 s frame).
        image.Alpha = PanelAlpha;
    }

    public IEnumerator FadeOut(Image image, float time, Action? onComplete)
    {
        var a0 = image.Alpha;
        for (var t = 0f; t < 1; t += World.Time.DeltaTime / time)
        {
            image.Alpha = a0 + (0 - a0) * t;
            yield return Wait.NextFrame;
        }
        onComplete?.Invoke();
    }

    /// <summary>The popup on top of the stack, if it is a <typeparamref name="T"/>.</summary>
    public T? TopPopup<T>() where T : Popup =>
        currentPopups.Count > 0 && currentPopups.Peek().IsAlive() ? currentPopups.Peek().GetComponent<T>() : null;

    /// <summary>A centred point of the control layer, for effects placed over the scene.</summary>
    protected Vector2 CanvasCentre => canvas?.GameObject.GetComponent<RectTransform>()?.Rect.Center ?? Vector2.Zero;
}

/// <summary>Runs tasks on an object that has no behaviour of its own (panels, overlays).</summary>
public sealed class TaskRunner : Component;
