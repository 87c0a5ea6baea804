using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;

namespace Kettleburn.Game.Tests.Content;

public class BeamTests
{
    // The award sets off one striped candy after another: each beam must leave the rows beside it in view
    // and be gone before the next comes, or the board disappears under light.
    [Theory]
    [InlineData(EffectTemplates.HorizontalStripedCandyExplosion)]
    [InlineData(EffectTemplates.VerticalStripedCandyExplosion)]
    public void A_beam_is_narrower_than_its_row_and_gone_within_a_quarter_second(string template)
    {
        var host = new HeadlessHost();
        BoardHarness.RegisterTemplates(host.World.Templates);
        var beam = host.World.Instantiate(template);
        var renderer = beam.GetComponent<SpriteRenderer>()!;
        host.Step();
        var cellHeight = renderer.Sprite!.WorldSize.Y;
        var widest = 0f;
        var lastSeen = 0.0;
        for (var t = 0.0; t < 1; t += host.FrameTime)
        {
            var pose = renderer.AnimationPose;
            widest = MathF.Max(widest, pose.Scale.Y * cellHeight);
            if (pose.Alpha * renderer.Color.A > 0.02f) lastSeen = host.World.Time.Time;
            host.Step();
        }
        Assert.InRange(widest, 0.3f, 0.6f);
        Assert.True(lastSeen <= 0.25, $"the beam still shows at {lastSeen:0.00} s");
    }
}
