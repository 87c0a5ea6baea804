/*
 * Builds the prize wheel popup and the popup that shows its prize. Register hands the library a
 * builder for each, and a builder fills a GameObject with a frame, a popup component and the
 * controls that component keeps references to. The shared Wheel controller holds a spin state per
 * segment trigger, so firing a trigger decides where the wheel stops. Segment order therefore has
 * to agree between SpinWheelPopup.SegmentTriggers, FinalRotation and the layout of the prizes.
 */
using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Popups;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Content;

/// <summary>The popups of the level map: the prize wheel and the prize it gave.</summary>
public static class MapPopupTemplates
{
    /// <summary>
    /// Seconds a spin lasts. It is both the length of each state and the divisor of its easing, so
    /// the wheel comes to rest just as its state ends.
    /// </summary>
    public const float SpinTime = 4f;
    /// <summary>
    /// Full turns made before the segment's own angle is added: segment 0 stops at 360 * 5 = 1800
    /// degrees, and later segments go further by SegmentAngle each.
    /// </summary>
    public const int SpinTurns = 5;
    public const float WheelSize = 400;

    private static readonly Vector2 Centre = new(0.5f);
    /// <summary>
    /// Anchors are fractions of the parent with y counted upwards, so offsets from Top are negative
    /// to go down and offsets from Bottom are positive.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);

    public static void Register(TemplateLibrary library)
    {
        // One name stands for both templates: once the wheel popup is known, a repeated call
        // registers nothing.
        if (library.Has(SpinWheelPopup.TemplateName)) return;
        library.Register(SpinWheelPopup.TemplateName, BuildSpinWheelPopup);
        library.Register(SpinWheelPrizePopup.TemplateName, BuildPrizePopup);
    }

    /// <summary>The turn that brings a segment under the pointer: whole turns and then the segment's angle.</summary>
    public static float FinalRotation(int segment) => 360 * SpinTurns + segment * SpinWheel.SegmentAngle;

    /// <summary>One state per segment, each turning the wheel fast and slowing to stop on its segment.</summary>
    public static readonly AnimatorController Wheel = BuildWheelController();

    /// <summary>
    /// Pairs each trigger with a state at the same index. The array's length sets the number of
    /// states, so a new trigger gets its own spin without a change here.
    /// </summary>
    private static AnimatorController BuildWheelController()
    {
        var controller = new AnimatorController();
        for (var i = 0; i < SpinWheelPopup.SegmentTriggers.Length; i++)
        {
            // Declared inside the loop so that each state's lambda captures its own angle.
            var end = FinalRotation(i);
            // The pose depends on time alone. Clamping holds the fraction within 0 to 1, so a time
            // past SpinTime keeps the wheel on its final angle.
            controller.Add(new AnimationState(SpinWheel.SpinState + i, SpinTime, false,
                t => Pose.Identity with { Rotation = end * Easing.Evaluate(Ease.OutCubic, Math.Clamp(t / SpinTime, 0, 1)) }),
                SpinWheelPopup.SegmentTriggers[i]);
        }
        return controller;
    }

    private static void BuildSpinWheelPopup(GameObject o)
    {
        var panel = PopupTemplates.Frame(o, new Vector2(500, 780), "Prize wheel");
        var popup = o.AddComponent<SpinWheelPopup>();
        PopupTemplates.CloseButton(panel, popup.OnCloseButtonPressed);
        UiKit.Text(panel, "Text", "One free spin every day!", 28, Top, new Vector2(0, -70), new Vector2(440, 38));

        var area = UiKit.Node(panel, "WheelArea").Place(Top, new Vector2(0, -146), new Vector2(WheelSize, WheelSize)).Transform;
        var wheel = UiKit.Picture(area, "Wheel", "Wheel/Wheel", Centre, Vector2.Zero, new Vector2(WheelSize));
        wheel.Rect().Pivot = Centre;
        popup.wheelAnimator = wheel.GameObject.AddComponent<Animator>(a => { a.Controller = Wheel; a.DrivesTransform = true; });
        var spinner = wheel.GameObject.AddComponent<SpinWheel>();
        spinner.popup = popup;
        // 400 * 0.29 = 116 units from the centre, which scales along if WheelSize changes.
        spinner.prizeRadius = WheelSize * 0.29f;
        var widgets = new SpinWheelWidget[8];
        for (var i = 0; i < widgets.Length; i++)
        {
            // Prizes are children of the area and not of the wheel, so the wheel's Animator does
            // not turn them through the hierarchy. All start at the centre with no offset.
            var node = UiKit.Node(area, "Prize" + i).Place(Centre, Vector2.Zero, new Vector2(80, 100));
            node.Rect().Pivot = Centre;
            var widget = node.AddComponent<SpinWheelWidget>();
            widget.itemSprites = PrizePictures.Of;
            widget.itemImage = UiKit.Picture(node.Transform, "Item", "Ui/Coin", Centre, new Vector2(0, 14), new Vector2(58, 58));
            widget.amountText = UiKit.Text(node.Transform, "Amount", "0", 28, Centre, new Vector2(0, -30), new Vector2(80, 32), UiKit.Cream, outline: true);
            widgets[i] = widget;
        }
        (popup.blueDarkItem, popup.greenItem, popup.yellowItem, popup.orangeItem) = (widgets[0], widgets[1], widgets[2], widgets[3]);
        (popup.pinkItem, popup.redItem, popup.purpleItem, popup.blueLightItem) = (widgets[4], widgets[5], widgets[6], widgets[7]);
        // Called once the spinner has its popup and radius and the popup has its eight items; keep
        // those assignments above it.
        spinner.PlacePrizes();
        UiKit.Picture(area, "Hub", "Wheel/Hub", Centre, Vector2.Zero, new Vector2(96, 96));
        UiKit.Picture(area, "Pointer", "Wheel/Pointer", Top, new Vector2(0, 30), new Vector2(56, 72));

        var spin = UiKit.Button(panel, "SpinButton", "", Bottom, new Vector2(0, 40), new Vector2(320, 100), popup.OnSpinButtonPressed, "Ui/ButtonGreen");
        // The width of 0 given here is replaced below: with anchors on both sides, SizeDelta.X is
        // added to the button's width, giving 320 - 52 = 268.
        popup.spinButtonText = UiKit.Text(spin.Transform, "Caption", "Spin", 40, Centre, new Vector2(0, 4), new Vector2(0, 60),
            UiKit.ButtonText, TextAlign.Left, outline: true);
        // Across the whole button: a paid spin's caption keeps to the left of its cost, a free one is centred.
        var caption = popup.spinButtonText.Rect();
        (caption.AnchorMin, caption.AnchorMax, caption.SizeDelta) = (new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-52, 60));
        popup.coinImage = UiKit.Picture(spin.Transform, "CoinIcon", "Ui/Coin", new Vector2(1, 0.5f), new Vector2(-104, 2), new Vector2(46, 46));
        popup.costText = UiKit.Text(spin.Transform, "Cost", "0", 34, new Vector2(1, 0.5f), new Vector2(-18, 4), new Vector2(84, 50),
            UiKit.ButtonText, TextAlign.Right, outline: true);
    }

    private static void BuildPrizePopup(GameObject o)
    {
        var panel = PopupTemplates.Frame(o, new Vector2(440, 480), "You won!");
        var popup = o.AddComponent<SpinWheelPrizePopup>();
        popup.sprites = PrizePictures.Of;
        // Hung from their top edges, the glow and the picture share a centre 180 below the panel's
        // top (60 + 120 and 110 + 70). Move or resize them together.
        var glow = UiKit.Picture(panel, "Glow", "Map/Shine", Top, new Vector2(0, -60), new Vector2(240, 240));
        glow.GameObject.AddComponent<Animator>(a => { a.Controller = LevelMapBuilder.Turning; a.DrivesTransform = true; });
        popup.image = UiKit.Picture(panel, "Image", "Ui/Coin", Top, new Vector2(0, -110), new Vector2(140, 140));
        popup.image.GameObject.AddComponent<Animator>(a => { a.Controller = Animations.Pop; a.DrivesTransform = true; });
        popup.text = UiKit.Text(panel, "Amount", "0", 64, Top, new Vector2(0, -264), new Vector2(300, 76), UiKit.Gold, outline: true);
        UiKit.Button(panel, "PrizeOkButton", "Great!", Bottom, new Vector2(0, 36), new Vector2(240, 90), popup.OnButtonPressed, "Ui/ButtonGreen", 40);
    }
}
