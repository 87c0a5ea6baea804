/*
 * Puts one of two sprites on an image, by flipping or by flag; the image's current sprite is the
 * only record of the state.
 */
using Kettleburn.Engine;
using Kettleburn.Engine.UI;

namespace Kettleburn.Core;

/// <summary>Switches a button's picture between its enabled and disabled look.</summary>
public class SpriteSwapper : Component
{
    public Sprite? enabledSprite;
    public Sprite? disabledSprite;
    public Image? image;

    public void SwapSprite()
    {
        if (enabledSprite is null || disabledSprite is null || image is null) return;
        // A third sprite, or none, turns into the enabled one.
        image.Sprite = image.Sprite == enabledSprite ? disabledSprite : enabledSprite;
    }

    public void SetEnabled(bool spriteEnabled)
    {
        if (image is null) return;
        image.Sprite = spriteEnabled ? enabledSprite : disabledSprite;
    }
}
