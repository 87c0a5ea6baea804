using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Raylib_cs;
using Color = Kettleburn.Engine.Color;

namespace Kettleburn.Desktop;

/// <summary>
/// Outlined and shadowed labels drawn once into a texture of their own and then shown as one quad while they
/// look the same: an outline is the text drawn eight times around itself, which filled most of a label's
/// pixels nine or ten times a frame. The texture holds the label premultiplied, so it fades as one piece.
/// </summary>
internal sealed class LabelImages(FontText font) : IDisposable
{
    /// <summary>A texture no label used for this many frames is let go.</summary>
    private const int KeepFrames = 120;

    private const int SizeStep = 32;

    /// <summary>Room around the text for its smoothed edges.</summary>
    private const float Margin = 2;

    /// <summary>Everything the picture depends on; the fraction keeps the texels on the screen's pixels.</summary>
    private readonly record struct Look(TextLayout.Result Layout, float Size, float Outline, Vector2 Shadow,
        Color Fill, Color OutlineColor, Color ShadowColor, Vector2 Fraction);

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public Look Look;
        /// <summary>The picture's top-left relative to the label's rectangle, in whole pixels, and its size.</summary>
        public Vector2 Offset, Size;
        public int LastUsed;
    }

    private readonly Dictionary<Label, Entry> entries = new();
    private readonly List<Label> unused = new();
    private int frame;

    public static bool Wants(Label label) => label.ShadowColor.A > 0 || (label.OutlineColor.A > 0 && label.OutlineWidth > 0);

    /// <summary>Makes the pictures of labels that changed. Runs before the frame is begun: a texture target ends any batch.</summary>
    public void Refresh(IReadOnlyList<UiDrawItem> items)
    {
        frame++;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is not Label label || !Wants(label) || string.IsNullOrEmpty(label.Text)) continue;
            var canvas = items[i].Canvas;
            var scale = canvas.ScaleFactor;
            if (scale <= 0 || label.DrawColor.A <= 0) continue;
            var rect = canvas.CanvasToScreen(items[i].Rect);
            var (look, corner) = LookOf(label, rect, scale);
            if (!entries.TryGetValue(label, out var entry)) entries[label] = entry = new Entry();
            entry.LastUsed = frame;
            if (entry.Target.Id != 0 && entry.Look == look) continue;
            Render(entry, look, BoundsOf(look, corner));
        }
        if (frame % KeepFrames == 0) Sweep();
    }

    /// <summary>The label's picture made this frame, with where it goes relative to its rectangle.</summary>
    public bool TryGet(Label label, out Texture2D texture, out Vector2 offset, out Vector2 size, out Vector4 uv)
    {
        if (entries.TryGetValue(label, out var e) && e.LastUsed == frame && e.Target.Id != 0)
        {
            (texture, offset, size) = (e.Target.Texture, e.Offset, e.Size);
            // Texture targets are stored bottom row first.
            uv = new Vector4(0, 1, size.X / texture.Width, 1 - size.Y / texture.Height);
            return true;
        }
        (texture, offset, size, uv) = (default, default, default, default);
        return false;
    }

    private static (Look Look, Vector2 Corner) LookOf(Label label, Rect rect, float scale)
    {
        var layout = TextLayout.For(label, new Vector2(rect.Width / scale, rect.Height / scale));
        var size = layout.FontSize * scale;
        var outline = label.OutlineColor.A > 0 ? label.OutlineWidth * scale : 0;
        var shadow = label.ShadowColor.A > 0 ? new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * scale : Vector2.Zero;
        // The picture's top-left relative to the rectangle's: the lines' corner, moved out by the outline and the shadow.
        var corner = new Vector2(float.MaxValue);
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++) corner = Vector2.Min(corner, lines[i].Offset * scale);
        corner += Vector2.Min(Vector2.Zero, shadow) - new Vector2(outline + Margin);
        var onScreen = new Vector2(rect.X, rect.Y) + corner;
        var fraction = onScreen - new Vector2(MathF.Floor(onScreen.X), MathF.Floor(onScreen.Y));
        var look = new Look(layout, size, outline, shadow, label.DrawColor.WithAlpha(1), label.OutlineColor, label.ShadowColor,
            new Vector2(MathF.Round(fraction.X * 8) / 8, MathF.Round(fraction.Y * 8) / 8));
        return (look, corner);
    }

    /// <summary>The picture's box relative to the rectangle's top-left; measuring the lines waits until one is made.</summary>
    private Rect BoundsOf(Look look, Vector2 corner)
    {
        var far = new Vector2(float.MinValue);
        var lines = look.Layout.Lines;
        var scale = look.Size / look.Layout.FontSize;
        for (var i = 0; i < lines.Count; i++)
            far = Vector2.Max(far, lines[i].Offset * scale + new Vector2(font.Measure(lines[i].Text, look.Size).X, look.Size));
        far += Vector2.Max(Vector2.Zero, look.Shadow) + new Vector2(look.Outline + Margin);
        return new Rect(corner.X, corner.Y, far.X - corner.X, far.Y - corner.Y);
    }

    private void Render(Entry entry, Look look, Rect bounds)
    {
        int width = (int)MathF.Ceiling(bounds.Width + 1), height = (int)MathF.Ceiling(bounds.Height + 1);
        if (entry.Target.Id == 0 || entry.Target.Texture.Width < width || entry.Target.Texture.Height < height)
        {
            if (entry.Target.Id != 0) Raylib.UnloadRenderTexture(entry.Target);
            entry.Target = Raylib.LoadRenderTexture(RoundUp(width), RoundUp(height));
            Raylib.SetTextureFilter(entry.Target.Texture, TextureFilter.Bilinear);
        }
        entry.Look = look;
        // The picture sits on whole pixels; the text keeps its fraction of a pixel inside it.
        entry.Offset = new Vector2(bounds.X, bounds.Y) - look.Fraction;
        entry.Size = new Vector2(width, height);
        var shift = look.Fraction - new Vector2(bounds.X, bounds.Y);

        Raylib.BeginTextureMode(entry.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as usual, coverage adds up: the target ends up premultiplied with a true alpha.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var lines = look.Layout.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var at = lines[i].Offset * (look.Size / look.Layout.FontSize) + shift;
            var text = lines[i].Text;
            if (look.ShadowColor.A > 0) font.Draw(text, at + look.Shadow, look.Size, RaylibRenderer.ToRl(look.ShadowColor));
            if (look.OutlineColor.A > 0 && look.Outline > 0)
                for (var k = 0; k < 8; k++)
                {
                    var (sin, cos) = MathF.SinCos(k * MathF.PI / 4);
                    font.Draw(text, at + new Vector2(cos, sin) * look.Outline, look.Size, RaylibRenderer.ToRl(look.OutlineColor));
                }
            font.Draw(text, at, look.Size, RaylibRenderer.ToRl(look.Fill));
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private static int RoundUp(int side) => (side + SizeStep - 1) / SizeStep * SizeStep;

    private void Sweep()
    {
        unused.Clear();
        foreach (var (label, e) in entries)
            if (frame - e.LastUsed > KeepFrames) unused.Add(label);
        foreach (var label in unused)
        {
            if (entries[label].Target.Id != 0) Raylib.UnloadRenderTexture(entries[label].Target);
            entries.Remove(label);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Target.Id != 0) Raylib.UnloadRenderTexture(e.Target);
        entries.Clear();
    }
}
