using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Content;

/// <summary>
/// Keeps a control layer's width-or-height match at the configured value for the screen's
/// size, also after the window is resized onto or off a size the configuration names; a window
/// narrower than the layout matches its width and a wider one its height, so the controls stay on screen.
/// </summary>
public sealed class CanvasScaling : Component
{
    public GameConfiguration configuration = new();

    private Canvas? canvas;
    private (int, int) appliedFor = (-1, -1);

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        var screen = (World.Camera.ScreenWidth, World.Camera.ScreenHeight);
        if (canvas is null || screen == appliedFor) return;
        appliedFor = screen;
        var (width, height) = screen;
        var reference = canvas.ReferenceResolution;
        // On a window narrower than the layout's own shape any match but the width's would run the
        // controls off its sides; on a wider one any match but the height's runs them (and the popups)
        // off its top and bottom and leaves the board a sliver between the bars.
        var shape = width * reference.Y - height * reference.X;
        canvas.MatchWidthOrHeight = shape < 0 ? 0 : shape > 0 ? 1 : configuration.GetCanvasScalingMatch(width, height);
    }
}
