using Kettleburn.Engine;
using Kettleburn.Engine.UI;

namespace Kettleburn.Game.UI;

/// <summary>
/// A slider of the whole values 0 and 1 used as a switch: a tap anywhere on it flips it. Added before
/// the slider on the same object, it takes the presses and drags the slider would otherwise read.
/// </summary>
public class OnOffSlider : Component, IPointerDownHandler, IDragHandler, IPointerClickHandler
{
    public Slider? slider;

    public bool IsOn => slider is { Value: >= 1 };

    public void OnPointerDown(PointerEvent e) { }

    public void OnDrag(PointerEvent e) { }

    public void OnPointerClick(PointerEvent e)
    {
        if (!e.IsPrimary || slider is null || !slider.Interactable) return;
        slider.Value = IsOn ? 0 : 1;
    }
}
