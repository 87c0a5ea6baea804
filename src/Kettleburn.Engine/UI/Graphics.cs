using System.Numerics;

namespace Kettleburn.Engine.UI;

/// <summary>Something drawn in a control layer; it can catch the pointer.</summary>
public abstract class Graphic : Component, IHasAlpha
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this graphic stops the pointer (and keeps presses from the board beneath).</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"{Name} has a graphic but no RectTransform.");

    /// <summary>Colour times the alpha of every <see cref="CanvasGroup"/> above.</summary>
    public Color DrawColor
    {
        get
        {
            var alpha = Color.A;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
            return Color.WithAlpha(alpha);
        }
    }
}

public enum ImageType { Simple, Sliced, Filled }

/// <summary>A picture in a control layer; without a sprite it is a plain rectangle of its colour.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>For filled images: the part shown, from the left edge.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>For sliced images: the border in canvas units that keeps its size.</summary>
    public float SliceBorder { get; set; } = 24f;

    public bool PreserveAspect { get; set; }

    /// <summary>Sets the control's size to the sprite's own pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null) RectTransform.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }
}

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text label. Sizes are in canvas units.</summary>
public sealed class Label : Graphic
{
    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
    public Color ShadowColor { get; set; } = Color.Clear;
    public Vector2 ShadowOffset { get; set; } = new(0, -3);

    /// <summary>Shrinks the font so the text fits its rectangle.</summary>
    public bool ShrinkToFit { get; set; }
}

/// <summary>Fades a whole subtree and can stop it from catching the pointer.</summary>
public sealed class CanvasGroup : Component, IHasAlpha
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}

/// <summary>Clips the drawing and hits of its descendants to its rectangle (scroll views).</summary>
public sealed class RectMask : Component;

/// <summary>Measures text; the window backend installs one that knows the font.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}

public static class TextMetrics
{
    private sealed class Approximate : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.6f, fontSize);
    }

    [ThreadStatic] private static ITextMeasurer? measurer;

    public static ITextMeasurer Measurer
    {
        get => measurer ??= new Approximate();
        set => measurer = value;
    }

    public static float Width(string text, float fontSize) => Measurer.Measure(text, fontSize).X;

    /// <summary>Breaks text into lines no wider than <paramref name="width"/>, at spaces where it can.</summary>
    public static List<string> WrapLines(string text, float fontSize, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Width(candidate, fontSize) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }
}
