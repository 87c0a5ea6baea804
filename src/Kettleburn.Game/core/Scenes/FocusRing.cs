using Kettleburn.Engine;
using Kettleburn.Engine.UI;

namespace Kettleburn.Core;

/// <summary>
/// Draws a ring around the control the keyboard's focus is on. The ring is a child of the control, so it
/// follows the control's press animation and goes when the control does.
/// </summary>
public sealed class FocusRing : Component
{
    public const string RingName = "FocusRing";
    public const float Outset = 12;

    public Sprite? ringSprite;
    public float sliceBorder = 40;

    private GameObject? ring;

    /// <summary>The ring drawn now, if any (tests look at it).</summary>
    public GameObject? Ring => ring.IsAlive() ? ring : null;

    protected override void Start() => World.Ui.FocusChanged += OnFocusChanged;

    protected override void OnDestroy() => World.Ui.FocusChanged -= OnFocusChanged;

    private void OnFocusChanged(Selectable? focused, bool visible)
    {
        if (ring.IsAlive()) World.Destroy(ring);
        ring = null;
        if (!visible || focused is null || !focused.IsAlive()) return;
        ring = World.CreateObject(RingName, focused.Transform);
        ring.AddComponent<RectTransform>().Stretch(-Outset);
        var image = ring.AddComponent<Image>();
        image.Sprite = ringSprite;
        image.Type = ImageType.Sliced;
        image.SliceBorder = sliceBorder;
        image.RaycastTarget = false;
        ring.Transform.SetAsLastSibling();
    }
}
