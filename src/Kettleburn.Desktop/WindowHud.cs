/*
 * Builds a background sprite and a plain top bar under the harness's scene, then keeps both up to
 * date. Build creates the objects and hands the component its references; Update copies the texts,
 * score and bar fill from GameUi and refits the background to the camera. Values flow one way,
 * from GameUi to the widgets.
 */
using System.Globalization;
using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;

namespace Kettleburn.Desktop;

/// <summary>
/// Temporary: the scene background and a plain top bar with the limit, the score and the star bar,
/// read from the HUD values, until the game's own HUD draws them.
/// </summary>
internal sealed class WindowHud : Component
{
    /// <summary>
    /// These stay null until Build assigns them after AddComponent, so the component works only
    /// when made through Build.
    /// </summary>
    private Label limitTitle = null!;
    private Label limit = null!;
    private Label score = null!;
    private Image fill = null!;
    private SpriteRenderer background = null!;
    private GameUi ui = null!;

    private Canvas canvas = null!;

    /// <summary>Screen pixels from the top of the window to the bottom of the bar.</summary>
    public float BarBottom => (BarTop + BarHeight) * canvas.ScaleFactor;

    /// <summary>
    /// In canvas units: the bar ends 14 + 132 = 146 below the top, which a scale factor of 2 turns
    /// into 292 pixels.
    /// </summary>
    private const float BarTop = 14;
    private const float BarHeight = 132;

    public static WindowHud Build(World world, BoardHarness harness)
    {
        var root = world.CreateObject("WindowHud", harness.Scene.Transform);
        var hud = root.AddComponent<WindowHud>();
        hud.ui = harness.Ui;
        hud.background = world.CreateObject("Background", root.Transform).AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = SpriteLibrary.Get("Game/Background", SpriteLibrary.BoardPixelsPerUnit);
            s.SortingOrder = -100;
        });

        var layer = UiKit.Layer(world, "WindowHudLayer", 0);
        layer.Transform.SetParent(root.Transform, false);
        // The bar and its contents hang from the top centre of the layer, hence their negative y
        // offsets.
        var top = new Vector2(0.5f, 1);
        hud.canvas = layer.GetComponent<Canvas>()!;
        UiKit.Panel(layer.Transform, "Bar", top, new Vector2(0, -BarTop), new Vector2(510, BarHeight));
        hud.limitTitle = UiKit.Text(layer.Transform, "LimitTitle", "", 24, top, new Vector2(-170, -34), new Vector2(140, 30), UiKit.Ink);
        hud.limit = UiKit.Text(layer.Transform, "Limit", "", 50, top, new Vector2(-170, -68), new Vector2(140, 56), UiKit.Cream, outline: true);
        UiKit.Text(layer.Transform, "ScoreTitle", "Score", 24, top, new Vector2(80, -34), new Vector2(260, 30), UiKit.Ink);
        hud.score = UiKit.Text(layer.Transform, "Score", "0", 40, top, new Vector2(80, -62), new Vector2(260, 46), UiKit.Cream, outline: true);
        UiKit.Picture(layer.Transform, "StarBack", "Ui/ProgressBack", top, new Vector2(80, -108), new Vector2(260, 26));
        hud.fill = UiKit.Picture(layer.Transform, "StarFill", "Ui/ProgressFill", top, new Vector2(80, -108), new Vector2(260, 26));
        // The fill has the same place and size as StarBack; FillAmount, set in Update, decides how
        // much of it shows.
        hud.fill.Type = ImageType.Filled;
        return hud;
    }

    protected override void Update()
    {
        limitTitle.Text = ui.LimitTitle;
        limit.Text = ui.LimitText;
        score.Text = ui.Score.ToString("N0", CultureInfo.InvariantCulture);
        fill.FillAmount = ui.progressBar.Fill01;

        // The background covers the whole view, whatever the window's shape.
        var camera = World.Camera;
        var (w, h) = (camera.OrthographicSize * 2 * camera.Aspect, camera.OrthographicSize * 2);
        var art = background.Sprite!;
        // The larger ratio covers both directions and lets one overrun: a view of 5 by 10 over art
        // of 4 by 5 gives max(1.25, 2) = 2, so the art becomes 8 by 10.
        var cover = MathF.Max(w / art.WorldSize.X, h / art.WorldSize.Y);
        background.Size = art.WorldSize * cover;
        background.Transform.Position = new Vector3(camera.Position, 0);
    }
}
