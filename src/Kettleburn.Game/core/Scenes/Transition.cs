/*
 * Fades a full-screen overlay in, loads a scene behind it and fades it out again. LoadLevel
 * creates a Transition, whose Awake makes a layer that survives the scene change; RunFade then
 * draws on that layer and destroys it at the end. SceneTransition lets a control start this with
 * preset values.
 */
using System.Collections;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;

namespace Kettleburn.Core;

/// <summary>Changes scenes behind a colour fade: opaque at half time, when the new scene loads.</summary>
public sealed class Transition : Component
{
    /// <summary>Drawn above everything else.</summary>
    public const int LayerSortOrder = 1000;

    /// <summary>
    /// Each thread has its own value, so worlds run on different threads do not replace each
    /// other's layer.
    /// </summary>
    [ThreadStatic] private static GameObject? canvasObjectField;

    public Image? m_overlay;

    /// <summary>The transition layer of the running fade.</summary>
    public static GameObject? canvasObject
    {
        get => canvasObjectField;
        private set => canvasObjectField = value;
    }

    /// <summary>
    /// Relies on Awake having set canvasObject by the time AddComponent returns. Moving the object
    /// under the surviving layer keeps its fade task running through the load, and destroying the
    /// layer then removes both.
    /// </summary>
    public static void LoadLevel(string level, float duration, Color fadeColor)
    {
        var world = World.Current;
        var obj = world.CreateObject("Transition");
        var transition = obj.AddComponent<Transition>();
        transition.StartFade(level, duration, fadeColor);
        obj.AddComponent<RectTransform>().Stretch();
        obj.Transform.SetParent(canvasObject!.Transform, false);
        obj.Transform.SetAsLastSibling();
    }

    protected override void Awake()
    {
        var layer = World.CreateObject("TransitionCanvas");
        layer.AddComponent<Canvas>().SortOrder = LayerSortOrder;
        layer.AddComponent<RectTransform>();
        canvasObject = layer;
        World.MarkSurvivesSceneChange(layer);
    }

    public void StartFade(string level, float duration, Color fadeColor) => StartTask(RunFade(level, duration, fadeColor));

    public IEnumerator RunFade(string level, float duration, Color fadeColor)
    {
        var h = duration * 0.5f;
        // Held locally, so the last step destroys this fade's own layer even if another transition
        // has replaced canvasObject.
        var layer = canvasObject!;
        var overlayObject = World.CreateObject("Overlay", layer.Transform);
        overlayObject.AddComponent<RectTransform>().Stretch();
        overlayObject.Transform.SetAsFirstSibling();
        m_overlay = overlayObject.AddComponent<Image>();
        m_overlay.Color = fadeColor.WithAlpha(0);

        float time = 0;
        // With a duration of 1, h is 0.5, and frames of 0.2 s give alpha 0.4, 0.8 and then 1
        // through the clamp. A duration of 0 skips both loops, so nothing is divided by zero.
        while (time < h)
        {
            time += World.Time.DeltaTime;
            m_overlay.Alpha = Math.Clamp(time / h, 0, 1);
            yield return Wait.EndOfFrame;
        }
        // Sets full cover even when the loop was skipped, and lets that frame end before the load
        // starts.
        m_overlay.Alpha = 1;
        yield return Wait.EndOfFrame;

        World.Scenes.Load(level);

        time = 0;
        while (time < h)
        {
            time += World.Time.DeltaTime;
            m_overlay.Alpha = 1 - Math.Clamp(time / h, 0, 1);
            yield return Wait.EndOfFrame;
        }
        m_overlay.Alpha = 0;
        yield return Wait.EndOfFrame;

        World.Destroy(layer);
    }
}

/// <summary>Bound to buttons: changes to a named scene with a fade.</summary>
public sealed class SceneTransition : Component
{
    public string scene = "<Insert scene name>";
    /// <summary>
    /// Covers both halves: 1 s means 0.5 s to opaque and 0.5 s back.
    /// </summary>
    public float duration = 1.0f;
    public Color color = Color.Black;

    public void PerformTransition() => Transition.LoadLevel(scene, duration, color);
}
