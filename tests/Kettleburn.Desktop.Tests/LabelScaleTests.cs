using System.Numerics;

namespace Kettleburn.Desktop.Tests;

public class LabelScaleTests
{
    [Theory]
    [InlineData(1f, 1f, true, 1f, 1f)]
    [InlineData(0.9999f, 1.0004f, true, 1f, 1f)]   // a tween's last step lands on whole pixels again
    [InlineData(0.5f, 0.5f, true, 0.5f, 0.5f)]     // a popup growing in: its resting picture, drawn at half size
    [InlineData(1.2f, 0.8f, true, 1.2f, 0.8f)]
    [InlineData(0f, 1f, false, 0f, 1f)]            // squashed to nothing
    [InlineData(-1f, 1f, false, -1f, 1f)]          // mirrored: drawn as text
    public void A_label_is_drawn_from_its_resting_picture_at_the_scale_it_is_shown(float x, float y, bool fromPicture, float drawnX, float drawnY)
    {
        Assert.Equal(fromPicture, LabelImages.Resting(new Vector2(x, y), out var scale));
        Assert.Equal(new Vector2(drawnX, drawnY), scale);
    }
}
