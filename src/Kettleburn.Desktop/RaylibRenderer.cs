using System.Diagnostics;
using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Raylib_cs;
using Color = Kettleburn.Engine.Color;
using Image = Kettleburn.Engine.UI.Image;
using Transform = Kettleburn.Engine.Transform;

namespace Kettleburn.Desktop;

/// <summary>
/// Draws one frame: the camera's background, every world drawable sorted by layer, order and scene-graph
/// position, then the control layers in their sort order, parents under children.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly TextureCache textures;
    private readonly FontText font;

    /// <summary>The screen rectangle the item being drawn is clipped to, in whole pixels.</summary>
    private Rect? cut;

    private Rect? scissor;

    public RaylibRenderer(TextureCache textures, FontText font)
    {
        this.textures = textures;
        this.font = font;
        labels = new LabelImages(font);
    }

    private readonly LabelImages labels;

    public void Dispose() => labels.Dispose();

    /// <summary>Runs after everything is drawn and before the frame is shown (screenshots read the picture here).</summary>
    public Action? FrameDrawn { get; set; }

    /// <summary>Runs once the frame is on screen (audio streams, texture uploads).</summary>
    public Action? FrameShown { get; set; }

    /// <summary>Clock ticks when the last frame's drawing was handed to the GPU, before the frame wait.</summary>
    public long LastSubmitTimestamp { get; private set; }

    /// <summary>While set, frames run without drawing (the scene's first frame, which builds what it shows).</summary>
    public bool Suppressed { get; set; }

    /// <summary>What the last frame's drawing asked of the driver.</summary>
    public DrawCounters Counters { get; } = new();

    private uint lastTexture;

    /// <summary>
    /// The texture of the run of quads being sent, or none: consecutive quads of one texture go as one run,
    /// without telling the driver the texture again. Anything else that draws or changes state ends the run.
    /// </summary>
    private uint sending = NoRun;

    private const uint NoRun = uint.MaxValue;

    public void Draw(World world)
    {
        if (Suppressed) return;
        textures.EndFrame();
        Counters.Reset(world.Camera.ScreenWidth, world.Camera.ScreenHeight);
        Counters.DrawStartTimestamp = Stopwatch.GetTimestamp();
        lastTexture = 0;
        sending = NoRun;
        labels.Rendered = 0;
        labels.SampledTarget = false;
        labels.Refresh(world.DrawList.Controls);
        Counters.LabelsRendered = labels.Rendered;
        Counters.LabelsReadyTimestamp = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(world.Camera.BackgroundColor));
        // Flipped sprites (negative scale) reverse their winding; nothing in 2D needs culling.
        Rlgl.DisableBackfaceCulling();
        DrawWorld(world);
        DrawControls(world);
        EndRun();
        Rlgl.DrawRenderBatchActive();
        Counters.TexturePages = textures.Pages;
        Counters.TargetsSampled = labels.SampledTarget ? 1 : 0;
        FrameDrawn?.Invoke();
        LastSubmitTimestamp = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        labels.CopyMade();
        FrameShown?.Invoke();
    }

    /// <summary>
    /// Draws what the first frame shows once, squeezed into one pixel and never shown, before that frame: the
    /// driver builds its shaders and the labels get their pictures then, instead of the first frame standing
    /// still for them while the goals popup starts to grow.
    /// </summary>
    public void WarmUp(World world)
    {
        labels.Refresh(world.DrawList.Controls);
        Rlgl.Viewport(0, 0, 1, 1);
        Rlgl.DisableBackfaceCulling();
        DrawWorld(world);
        DrawControls(world);
        EndRun();
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    // ---- world -----------------------------------------------------------------------------------

    private void DrawWorld(World world)
    {
        var items = world.DrawList.WorldItems;
        var camera = world.Camera;
        var ppu = camera.PixelsPerUnit;
        var toScreen = Matrix3x2.CreateTranslation(-camera.Position)
                       * Matrix3x2.CreateScale(ppu, -ppu)
                       * Matrix3x2.CreateTranslation(camera.ScreenWidth / 2f, camera.ScreenHeight / 2f);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            cut = (item.Drawable as SpriteRenderer)?.Clip is { } c
                ? QuadClip.ToPixels(Rect.FromCorners(Vector2.Transform(new Vector2(c.X, c.Y), toScreen), Vector2.Transform(new Vector2(c.XMax, c.YMax), toScreen)))
                : null;
            switch (item.Drawable)
            {
                case SpriteRenderer s: DrawSprite(s, toScreen); break;
                case ParticleEffect p: DrawParticles(p, toScreen); break;
            }
        }
        cut = null;
        Scissor(null);
    }

    /// <summary>
    /// Turns the scissor on or off. Clipped quads are cut on the CPU instead, so it changes only around
    /// turned quads and text inside a clip.
    /// </summary>
    private void Scissor(Rect? r)
    {
        if (r == scissor) return;
        Counters.ScissorChanges++;
        EndRun();
        if (scissor is not null) Raylib.EndScissorMode();
        if (r is { } x) Raylib.BeginScissorMode((int)x.X, (int)x.Y, (int)x.Width, (int)x.Height);
        scissor = r;
    }

    private void DrawSprite(SpriteRenderer r, Matrix3x2 toScreen)
    {
        var sprite = r.Sprite!;
        var pose = r.AnimationPose;
        var alpha = r.Color.A * pose.Alpha;
        if (alpha <= 0) return;
        var size = r.LocalSize;
        var min = -sprite.Pivot * size;
        var m = Matrix3x2.CreateScale(pose.Scale)
                * Matrix3x2.CreateRotation(pose.Rotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(pose.Offset)
                * r.Transform.LocalToWorld
                * toScreen;
        // Corners in picture order: top-left, bottom-left, bottom-right, top-right.
        var tl = Vector2.Transform(new Vector2(min.X, min.Y + size.Y), m);
        var bl = Vector2.Transform(min, m);
        var br = Vector2.Transform(new Vector2(min.X + size.X, min.Y), m);
        var tr = Vector2.Transform(min + size, m);
        var color = r.Color.WithAlpha(alpha);
        if (textures.Get(sprite.Name) is { } texture)
            Quad(texture.Id, tl, bl, br, tr, texture.Whole, color);
        else
            Quad(Rlgl.GetTextureIdDefault(), tl, bl, br, tr, new Vector4(0, 0, 1, 1), Placeholder(sprite.Name, color));
    }

    private void DrawParticles(ParticleEffect effect, Matrix3x2 toScreen)
    {
        var texture = textures.Get(effect.Settings.SpriteName);
        var id = texture?.Id ?? Rlgl.GetTextureIdDefault();
        var uv = texture?.Whole ?? new Vector4(0, 0, 1, 1);
        var aspect = texture is { } t && t.Width > 0 ? t.Height / (float)t.Width : 1f;
        var particles = effect.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var color = effect.ColorOf(p);
            if (color.A <= 0) continue;
            var w = effect.SizeOf(p);
            var h = w * aspect;
            var m = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position) * toScreen;
            var tl = Vector2.Transform(new Vector2(-w / 2, h / 2), m);
            var bl = Vector2.Transform(new Vector2(-w / 2, -h / 2), m);
            var br = Vector2.Transform(new Vector2(w / 2, -h / 2), m);
            var tr = Vector2.Transform(new Vector2(w / 2, h / 2), m);
            Quad(id, tl, bl, br, tr, uv, texture is null ? Placeholder(effect.Settings.SpriteName, color) : color);
        }
    }

    // ---- controls --------------------------------------------------------------------------------

    private void DrawControls(World world)
    {
        var items = world.DrawList.Controls;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var canvas = item.Canvas;
            var s = canvas.ScaleFactor;
            cut = item.Clip is { } c ? QuadClip.ToPixels(canvas.CanvasToScreen(c)) : null;
            var rect = canvas.CanvasToScreen(item.Rect);
            var color = item.Graphic.DrawColor;
            if (color.A <= 0) continue;
            // Canvas rotation is counter-clockwise with y up; on screen y points down.
            var turn = new Turn(rect.Center, -item.Rotation * MathF.PI / 180f);
            switch (item.Graphic)
            {
                case Image image: DrawImage(image, rect, s * item.Scale, color, turn); break;
                case Label label: DrawLabel(label, rect, s, item.Scale, color, item.Rotation, turn); break;
            }
        }
        cut = null;
        Scissor(null);
    }

    /// <summary>A rotation about a screen point.</summary>
    private readonly record struct Turn(Vector2 Centre, float Radians)
    {
        public Vector2 Apply(Vector2 p)
        {
            if (Radians == 0) return p;
            var (sin, cos) = MathF.SinCos(Radians);
            var d = p - Centre;
            return Centre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
    }

    private void DrawImage(Image image, Rect rect, Vector2 scale, Color color, Turn turn)
    {
        var sprite = image.Sprite;
        var texture = sprite is null ? null : textures.Get(sprite.Name);
        var id = texture?.Id ?? Rlgl.GetTextureIdDefault();
        if (sprite is not null && texture is null) color = Placeholder(sprite.Name, color);
        if (sprite is null || texture is null)
        {
            Piece(id, rect, new Vector4(0, 0, 1, 1), color, turn);
            return;
        }
        var t = texture.Value;
        switch (image.Type)
        {
            case ImageType.Sliced:
                Sliced(t, rect, sprite, image.SliceBorder, scale, color, turn);
                break;
            case ImageType.Filled:
                var fill = Math.Clamp(image.FillAmount, 0, 1);
                if (fill > 0) Piece(id, rect with { Width = rect.Width * fill }, t.Map(new Vector4(0, 0, fill, 1)), color, turn);
                break;
            default:
                Piece(id, image.PreserveAspect ? Fit(rect, sprite.Width / (float)sprite.Height) : rect, t.Whole, color, turn);
                break;
        }
    }

    internal static Rect Fit(Rect r, float aspect)
    {
        if (aspect <= 0 || r.Height <= 0) return r;
        return r.Width / r.Height > aspect
            ? new Rect(r.X + (r.Width - r.Height * aspect) / 2, r.Y, r.Height * aspect, r.Height)
            : new Rect(r.X, r.Y + (r.Height - r.Width / aspect) / 2, r.Width, r.Width / aspect);
    }

    /// <summary>Nine parts: corners keep their size, edges stretch one way, the middle both ways.</summary>
    private void Sliced(SpriteTexture texture, Rect rect, Sprite sprite, float border, Vector2 scale, Color color, Turn turn)
    {
        var u = Math.Clamp(border / sprite.Width, 0, 0.5f);
        var v = Math.Clamp(border / sprite.Height, 0, 0.5f);
        var (bx, by) = SliceBorders(rect, border, scale);
        ReadOnlySpan<float> xs = [rect.X, rect.X + bx, rect.XMax - bx, rect.XMax];
        ReadOnlySpan<float> ys = [rect.Y, rect.Y + by, rect.YMax - by, rect.YMax];
        var (u1, u2) = StretchedSpan(u, 1 - u, texture.Width, xs[2] - xs[1]);
        var (v1, v2) = StretchedSpan(v, 1 - v, texture.Height, ys[2] - ys[1]);
        ReadOnlySpan<float> us = [0, u, u1, u2, 1 - u, 1];
        ReadOnlySpan<float> vs = [0, v, v1, v2, 1 - v, 1];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                Piece(texture.Id, new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                    texture.Map(new Vector4(us[2 * i], vs[2 * j], us[2 * i + 1], vs[2 * j + 1])), color, turn);
            }
    }

    /// <summary>
    /// The part of the picture a sliced middle is drawn from. A middle drawn shorter than the picture's own
    /// would make the GPU take a smaller mipmap, blurred both ways, and the frame's edge then smears out of
    /// the panel's side; the middle is flat, so its centre, at no more texels than pixels, looks the same.
    /// </summary>
    internal static (float From, float To) StretchedSpan(float from, float to, float textureSide, float pixels)
    {
        var texels = (to - from) * textureSide;
        if (pixels <= 0 || texels <= pixels) return (from, to);
        var centre = (from + to) / 2;
        var half = pixels / textureSide / 2;
        return (centre - half, centre + half);
    }

    /// <summary>
    /// The on-screen width of a sliced picture's side and top parts. The border follows every scale the
    /// control is drawn at, its parents' too: a button growing in keeps its round ends instead of showing
    /// a sliver of squeezed middle between them.
    /// </summary>
    internal static (float X, float Y) SliceBorders(Rect rect, float border, Vector2 scale) =>
        (MathF.Min(border * MathF.Abs(scale.X), rect.Width / 2), MathF.Min(border * MathF.Abs(scale.Y), rect.Height / 2));

    private void DrawLabel(Label label, Rect rect, float scale, Vector2 grown, Color color, float rotation, Turn turn)
    {
        if (string.IsNullOrEmpty(label.Text) || scale <= 0) return;
        var resting = LabelImages.Resting(grown, out var drawnAt);
        if (resting && labels.TryGet(label, out var picture, out var offset, out var extent, out var uv))
        {
            (offset, extent) = (offset * drawnAt, extent * drawnAt);
            // The picture is premultiplied: tinting every channel by the alpha fades it.
            EndRun();
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Counters.BlendChanges += 2;
            Piece(picture.Id, new Rect(rect.X + offset.X, rect.Y + offset.Y, extent.X, extent.Y), uv, new Color(color.A, color.A, color.A, color.A), turn);
            EndRun();
            Raylib.EndBlendMode();
            return;
        }
        // Text grows and shrinks with its control, as its picture does; a squashed or mirrored one keeps its size.
        if (!resting) drawnAt = Vector2.One;
        var layout = TextLayout.For(label, resting ? label.RectTransform.Size : new Vector2(rect.Width / scale, rect.Height / scale));
        var size = layout.FontSize * scale * drawnAt.Y;
        var centre = rect.Center;
        var outline = label.OutlineWidth * scale * drawnAt.Y;
        var shadow = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * scale * drawnAt;
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Line position relative to the rectangle's top-left, in screen pixels.
            var at = new Vector2(rect.X, rect.Y) + line.Offset * scale * drawnAt;
            if (label.ShadowColor.A > 0) Text(line.Text, at + shadow, centre, rotation, size, label.ShadowColor.WithAlpha(label.ShadowColor.A * color.A));
            if (label.OutlineColor.A > 0 && outline > 0)
            {
                var oc = label.OutlineColor.WithAlpha(label.OutlineColor.A * color.A);
                for (var k = 0; k < 8; k++)
                {
                    var (sin, cos) = MathF.SinCos(k * MathF.PI / 4);
                    Text(line.Text, at + new Vector2(cos, sin) * outline, centre, rotation, size, oc);
                }
            }
            Text(line.Text, at, centre, rotation, size, color);
        }
    }

    private void Text(string text, Vector2 topLeft, Vector2 centre, float rotation, float size, Color color)
    {
        Scissor(cut);
        Counters.TextLines++;
        EndRun();
        CountTexture(font.TextureId);
        if (rotation == 0) font.Draw(text, topLeft, size, ToRl(color));
        else font.Draw(text, centre, centre - topLeft, -rotation, size, ToRl(color));
    }

    // ---- primitives ------------------------------------------------------------------------------

    private void Piece(uint id, Rect r, Vector4 uv, Color color, Turn turn) => Quad(id,
        turn.Apply(new Vector2(r.X, r.Y)), turn.Apply(new Vector2(r.X, r.YMax)),
        turn.Apply(new Vector2(r.XMax, r.YMax)), turn.Apply(new Vector2(r.XMax, r.Y)),
        uv, color);

    /// <summary>A textured quad; <paramref name="uv"/> is (left, top, right, bottom) of the texture.</summary>
    private void Quad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector4 uv, Color color)
    {
        if (cut is { } within)
            switch (QuadClip.Apply(ref tl, ref bl, ref br, ref tr, ref uv, within))
            {
                case QuadClip.Result.Gone: return;
                case QuadClip.Result.Turned: Scissor(within); break;
                default: Scissor(null); break;
            }
        else Scissor(null);
        var c = ToRl(color);
        Counters.AddQuad(tl, bl, br, tr);
        if (texture != sending)
        {
            EndRun();
            CountTexture(texture);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Normal3f(0, 0, 1);
            sending = texture;
        }
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex2f(tr.X, tr.Y);
    }

    /// <summary>Closes the run of quads being sent, before anything else draws or changes the driver's state.</summary>
    private void EndRun()
    {
        if (sending == NoRun) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        sending = NoRun;
    }

    private void CountTexture(uint texture)
    {
        if (texture == lastTexture) return;
        if (lastTexture != 0) Counters.TextureSwitches++;
        lastTexture = texture;
    }

    /// <summary>A sprite without art: a box in a colour of its own name, so distinct sprites stay distinct.</summary>
    internal static Color Placeholder(string name, Color tint)
    {
        var h = 0u;
        foreach (var ch in name) h = h * 31 + ch;
        var hue = h % 360 / 60f;
        var x = 1 - MathF.Abs(hue % 2 - 1);
        (float r, float g, float b) = (int)hue switch { 0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x), 3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x) };
        return new Color(0.35f + 0.6f * r, 0.35f + 0.6f * g, 0.35f + 0.6f * b).Multiply(tint);
    }

    internal static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));
}
