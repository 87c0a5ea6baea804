using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Raylib_cs;
using Color = Kettleburn.Engine.Color;

namespace Kettleburn.Desktop;

/// <summary>
/// Outlined and shadowed labels drawn once into a picture and then shown as one quad while they look the same:
/// an outline is the text drawn eight times around itself, which filled most of a label's pixels nine or ten
/// times a frame. The pictures share one texture, and frames draw them from its <see cref="SampledCopy"/>: the
/// driver stalls on a texture drawn into whenever a frame samples it. A label growing or shrinking with
/// its popup keeps the picture of its resting size, drawn scaled, instead of being made again every frame.
/// The texture holds the labels premultiplied, so each fades as one piece.
/// </summary>
internal sealed class LabelImages(FontText font) : IDisposable
{
    /// <summary>A picture no label used for this many frames is let go.</summary>
    private const int KeepFrames = 120;

    private const int FirstSide = 512;
    private const int LargestSide = 4096;

    /// <summary>Room around the text for its smoothed edges.</summary>
    private const float Margin = 2;

    /// <summary>Scales this close to 1 are drawn as they are, on whole pixels.</summary>
    private const float Unscaled = 1e-3f;

    /// <summary>Everything the picture depends on; the fraction keeps the texels on the screen's pixels.</summary>
    private readonly record struct Look(TextLayout.Result Layout, float Size, float Outline, Vector2 Shadow,
        Color Fill, Color OutlineColor, Color ShadowColor, Vector2 Fraction);

    private sealed class Entry
    {
        public Look Look;
        public PackedRect? Place;
        /// <summary>The picture's top-left relative to the label's resting rectangle, in pixels, and its size.</summary>
        public Vector2 Offset, Size;
        public Rect Bounds;
        public int LastUsed;
        /// <summary>Its picture found no room even on a texture made afresh: drawn as text until it changes.</summary>
        public bool NoRoom;
    }

    private readonly Dictionary<Label, Entry> entries = new();
    private readonly List<Label> unused = new();
    private readonly List<Entry> toRender = new();
    private ShelfPacker packer = new(FirstSide);
    private RenderTexture2D atlas;
    /// <summary>What the frame samples instead of the target, where the driver allows one.</summary>
    private SampledCopy? shown;
    /// <summary>Places drawn into this frame, copied once the frame is on screen, when the driver has finished them.</summary>
    private readonly List<PackedRect> toCopy = new();
    /// <summary>Set when the driver would not give a texture to draw into: labels are then drawn as text.</summary>
    private bool noTarget;
    private int frame;

    /// <summary>Pictures made since the counter was last cleared.</summary>
    public int Rendered { get; set; }

    /// <summary>True once a picture was given from the target itself since this was last cleared.</summary>
    public bool SampledTarget { get; set; }

    public static bool Wants(Label label) => label.ShadowColor.A > 0 || (label.OutlineColor.A > 0 && label.OutlineWidth > 0);

    /// <summary>
    /// Makes the pictures of labels that changed. Runs before the frame is begun: a texture target ends any batch.
    /// Labels faded out or shrunk to nothing get theirs too: a popup's labels are made the frame before it shows,
    /// and the driver has them ready when they are first drawn instead of stopping that frame to finish them.
    /// </summary>
    public void Refresh(IReadOnlyList<UiDrawItem> items)
    {
        frame++;
        toRender.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is not Label label || !Wants(label) || string.IsNullOrEmpty(label.Text)) continue;
            var canvas = items[i].Canvas;
            var scale = canvas.ScaleFactor;
            if (scale <= 0) continue;
            Resting(items[i].Scale, out var grown);
            var rect = canvas.CanvasToScreen(items[i].Rect);
            // Laid out in its own box, not the drawn one: a box worked back from a scaled one differs in its
            // last bits every frame, and every such difference made the picture again.
            var (look, corner) = LookOf(label, new Vector2(rect.X, rect.Y), label.RectTransform.Size, scale, grown == Vector2.One);
            if (!entries.TryGetValue(label, out var entry)) entries[label] = entry = new Entry();
            entry.LastUsed = frame;
            if ((entry.Place is not null || entry.NoRoom) && entry.Look == look) continue;
            entry.NoRoom = false;
            entry.Look = look;
            entry.Bounds = BoundsOf(look, corner);
            toRender.Add(entry);
        }
        if (toRender.Count > 0) RenderQueued();
        if (frame % KeepFrames == 0) Sweep();
    }

    /// <summary>
    /// The label's picture made this frame, with where it goes relative to its rectangle (both at its resting
    /// size: multiply by the scale it is drawn at).
    /// </summary>
    public bool TryGet(Label label, out Texture2D texture, out Vector2 offset, out Vector2 size, out Vector4 uv)
    {
        if (entries.TryGetValue(label, out var e) && e.LastUsed == frame && e.Place is { } place && atlas.Id != 0)
        {
            // A frame that made pictures samples the target, as it would have waited for them anyway.
            var fromTarget = shown is null || toCopy.Count > 0;
            SampledTarget |= fromTarget;
            (texture, offset, size) = (fromTarget ? atlas.Texture : shown!.Texture, e.Offset, e.Size);
            // Texture targets are stored bottom row first.
            float w = texture.Width, h = texture.Height;
            uv = new Vector4(place.X / w, 1 - place.Y / h, (place.X + size.X) / w, 1 - (place.Y + size.Y) / h);
            return true;
        }
        (texture, offset, size, uv) = (default, default, default, default);
        return false;
    }

    /// <summary>
    /// The scale a label is drawn at, snapped to 1 when it is that: a label drawn at its own size sits on whole
    /// pixels. False for a label squashed to nothing or mirrored, which is left to be drawn as text.
    /// </summary>
    internal static bool Resting(Vector2 drawnScale, out Vector2 scale)
    {
        scale = drawnScale;
        if (scale.X <= 0 || scale.Y <= 0) return false;
        if (MathF.Abs(scale.X - 1) < Unscaled && MathF.Abs(scale.Y - 1) < Unscaled) scale = Vector2.One;
        return true;
    }

    /// <param name="topLeft">Where the label's rectangle is drawn, in screen pixels.</param>
    /// <param name="box">The label's own box, in canvas units.</param>
    private static (Look Look, Vector2 Corner) LookOf(Label label, Vector2 topLeft, Vector2 box, float scale, bool onPixels)
    {
        var layout = TextLayout.For(label, box);
        var size = layout.FontSize * scale;
        var outline = label.OutlineColor.A > 0 ? label.OutlineWidth * scale : 0;
        var shadow = label.ShadowColor.A > 0 ? new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * scale : Vector2.Zero;
        // The picture's top-left relative to the rectangle's: the lines' corner, moved out by the outline and the shadow.
        var corner = new Vector2(float.MaxValue);
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++) corner = Vector2.Min(corner, lines[i].Offset * scale);
        corner += Vector2.Min(Vector2.Zero, shadow) - new Vector2(outline + Margin);
        // A scaled picture lands between pixels anyway; keeping its fraction would make it again every frame it moves.
        var fraction = Vector2.Zero;
        if (onPixels)
        {
            var onScreen = topLeft + corner;
            fraction = onScreen - new Vector2(MathF.Floor(onScreen.X), MathF.Floor(onScreen.Y));
        }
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

    private static (int Width, int Height) PixelSize(Rect bounds) =>
        ((int)MathF.Ceiling(bounds.Width + 1), (int)MathF.Ceiling(bounds.Height + 1));

    /// <summary>Finds every queued picture its place, growing the texture when it is full, and draws them in one pass.</summary>
    private void RenderQueued()
    {
        if (!PlaceQueued())
        {
            // Full: a larger texture, on which every picture in use this frame is made again.
            Grow();
            toRender.Clear();
            foreach (var e in entries.Values)
                if (e.LastUsed == frame) toRender.Add(e);
            PlaceQueued();
            // What still found no room waits for a change rather than start the packing over every frame.
            foreach (var e in toRender) e.NoRoom = e.Place is null;
        }
        if (atlas.Id == 0)
        {
            foreach (var e in toRender) e.NoRoom = true;
            return;
        }
        Raylib.BeginTextureMode(atlas);
        // Colour blends as usual, coverage adds up: the target ends up premultiplied with a true alpha.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var e in toRender)
            if (e.Place is { } place) Render(e, place);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (shown is not null)
            foreach (var e in toRender)
                if (e.Place is { } place) toCopy.Add(place);
    }

    /// <summary>
    /// Brings the copy up to date with the pictures made this frame. Called once the frame is shown: reading the
    /// target earlier would stop the frame to wait for the driver to draw them.
    /// </summary>
    public void CopyMade()
    {
        if (shown is null || toCopy.Count == 0) return;
        Raylib.BeginTextureMode(atlas);
        foreach (var place in toCopy) shown.Copy(place.X, place.Y, place.Width, place.Height);
        Raylib.EndTextureMode();
        toCopy.Clear();
    }

    /// <summary>False when a picture found no room.</summary>
    private bool PlaceQueued()
    {
        if (atlas.Id == 0 && !noTarget)
        {
            atlas = LoadTarget(packer.Side);
            noTarget = atlas.Id == 0;
            if (!noTarget) shown = SampledCopy.OfCleared(atlas);
        }
        if (noTarget) return true;
        var placedAll = true;
        foreach (var e in toRender)
        {
            var (w, h) = PixelSize(e.Bounds);
            if (e.Place is { } kept && kept.Holds(w, h)) continue;
            // Larger than any texture it could have: no growing for it.
            if (w + ShelfPacker.Gap > LargestSide || h + ShelfPacker.Gap > LargestSide)
            {
                if (e.Place is { } given) packer.Free(given);
                e.Place = null;
                e.NoRoom = true;
                continue;
            }
            if (e.Place is { } old) packer.Free(old);
            e.Place = packer.Place(w, h);
            placedAll &= e.Place is not null;
        }
        return placedAll;
    }

    private void Grow()
    {
        var side = Math.Min(LargestSide, packer.Side * 2);
        foreach (var e in entries.Values) e.Place = null;
        if (side == packer.Side)
        {
            // Already as large as it goes: start the packing over with only what this frame shows.
            packer.Clear();
            return;
        }
        if (atlas.Id != 0) Raylib.UnloadRenderTexture(atlas);
        atlas = default;
        shown?.Dispose();
        shown = null;
        toCopy.Clear();
        packer = new ShelfPacker(side);
    }

    private void Render(Entry entry, PackedRect place)
    {
        Rendered++;
        var look = entry.Look;
        var bounds = entry.Bounds;
        var (width, height) = PixelSize(bounds);
        // The picture sits on whole pixels; the text keeps its fraction of a pixel inside it.
        entry.Offset = new Vector2(bounds.X, bounds.Y) - look.Fraction;
        entry.Size = new Vector2(width, height);
        var shift = look.Fraction - new Vector2(bounds.X, bounds.Y) + new Vector2(place.X, place.Y);

        // Only this picture's place is cleared and drawn into; its neighbours stay as they are.
        Raylib.BeginScissorMode(place.X, place.Y, place.Width, place.Height);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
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
        Raylib.EndScissorMode();
    }

    /// <summary>A colour texture to draw into, without the depth buffer a 2D picture never uses.</summary>
    private static unsafe RenderTexture2D LoadTarget(int side)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return default;
        Rlgl.EnableFramebuffer(framebuffer);
        var colour = Rlgl.LoadTexture(null, side, side, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = colour, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!complete || colour == 0)
        {
            Raylib.UnloadRenderTexture(target);
            return default;
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        // A new texture holds whatever the driver left there; the gaps between pictures must be clear.
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        return target;
    }

    private void Sweep()
    {
        unused.Clear();
        foreach (var (label, e) in entries)
            if (frame - e.LastUsed > KeepFrames) unused.Add(label);
        foreach (var label in unused)
        {
            if (entries[label].Place is { } place) packer.Free(place);
            entries.Remove(label);
        }
    }

    public void Dispose()
    {
        if (atlas.Id != 0) Raylib.UnloadRenderTexture(atlas);
        atlas = default;
        shown?.Dispose();
        shown = null;
        toCopy.Clear();
        entries.Clear();
    }
}
