using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Content;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.UI;

/// <summary>
/// The turning wheel: tells its popup when a spin's animation ends, and keeps the eight prize
/// widgets riding on their segments as it turns.
/// </summary>
public class SpinWheel : Component
{
    public const float SegmentAngle = 45;

    public SpinWheelPopup? popup;

    /// <summary>Distance of the prizes from the wheel's centre, in canvas units.</summary>
    public float prizeRadius = 120;

    protected override void Start()
    {
        if (GameObject.GetComponent<Animator>() is { } animator) animator.StateFinished += OnStateFinished;
    }

    private void OnStateFinished(string state)
    {
        if (state.StartsWith(SpinState, StringComparison.Ordinal)) popup?.OnSpinWheelAnimationFinished();
    }

    public const string SpinState = "Spin";

    /// <summary>The segment under the pointer at the top for a turn of the wheel (degrees, counter-clockwise).</summary>
    public static int SegmentAtPointer(float rotation)
    {
        var turned = ((rotation % 360) + 360) % 360;
        return (int)MathF.Round(turned / SegmentAngle) % 8;
    }

    protected override void Update() => PlacePrizes();

    public void PlacePrizes()
    {
        if (popup is null) return;
        var segments = popup.Segments;
        var centre = this.Rect().AnchoredPosition;
        for (var i = 0; i < segments.Length; i++)
        {
            if (segments[i] is not { } widget) continue;
            var angle = Transform.LocalRotation - i * SegmentAngle;
            var a = angle * MathF.PI / 180;
            widget.Rect().AnchoredPosition = centre + new Vector2(-MathF.Sin(a), MathF.Cos(a)) * prizeRadius;
            widget.Transform.LocalRotation = angle;
        }
    }
}

/// <summary>One segment's prize on the wheel.</summary>
public class SpinWheelWidget : Component
{
    public Func<Kettleburn.Game.Common.DailyBonusType, Sprite?> itemSprites = _ => null;
    public Image? itemImage;
    public Label? amountText;

    public void SetInfo(Kettleburn.Game.Common.DailyBonusType type, int amount)
    {
        if (itemImage is not null) itemImage.Sprite = itemSprites(type);
        if (amountText is not null) amountText.Text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
