/*
 * Renders the sprites named in ArtBook onto off-screen Skia surfaces and stores the result as PNG.
 * Both public methods take the same path: size a surface, place each sprite by moving the canvas
 * origin between Save and Restore, let ArtRasterizer draw it at the wanted size, then pass the
 * surface to the shared Save helper. One lays the names out as a labelled grid; the other builds a
 * fixed board from back to front, so the order of its loops decides what covers what.
 */
using Kettleburn.Game.Content;
using SkiaSharp;

namespace Kettleburn.Desktop.Art;

/// <summary>Contact sheets for looking at the art: every sprite with its name, and a mock board.</summary>
public static class ArtSheet
{
    private const int Cell = 170;
    private const int Thumb = 128;
    private const int Columns = 10;

    /// <summary>Writes every sprite of the book, grouped by folder, onto one PNG.</summary>
    public static void Write(string pngPath)
    {
        // Folders run on from one another; a new folder does not start a new row.
        var names = ArtBook.Names.OrderBy(Group).ThenBy(n => n, StringComparer.Ordinal).ToList();
        // Rounds up so a part-filled last row gets its space: 23 names give (23 + 9) / 10 = 3
        // rows.
        int rows = (names.Count + Columns - 1) / Columns;
        using var surface = SKSurface.Create(new SKImageInfo(Columns * Cell, rows * (Cell + 18) + 10));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x2b, 0x2d, 0x42));
        using var font = LabelFont(10);
        using var label = new SKPaint { Color = SKColors.White, IsAntialias = true };

        for (int i = 0; i < names.Count; i++)
        {
            int x = i % Columns * Cell, y = i / Columns * (Cell + 18) + 5;
            Checker(canvas, new SKRect(x + 21, y + 4, x + 21 + Thumb, y + 4 + Thumb));
            var (w, h) = ArtBook.SizeOf(names[i]);
            // The smaller ratio keeps the proportions: a 256 x 128 sprite gets 0.5, is drawn 128 x
            // 64 and is centred with 32 pixels above it. Sprites smaller than the thumbnail are
            // enlarged.
            float fit = Math.Min((float)Thumb / w, (float)Thumb / h);
            float dw = w * fit, dh = h * fit;
            canvas.Save();
            canvas.Translate(x + 21 + (Thumb - dw) / 2, y + 4 + (Thumb - dh) / 2);
            ArtRasterizer.Draw(canvas, ArtBook.Get(names[i]), dw, dh);
            canvas.Restore();
            // Without a slash IndexOf gives -1, so the slice starts at 0 and the whole name is
            // shown.
            canvas.DrawText(names[i][(names[i].IndexOf('/') + 1)..], x + Cell / 2f, y + Thumb + 20, SKTextAlign.Center, font, label);
        }
        Save(surface, pngPath);
    }

    /// <summary>A 9 x 9 board on the scene background with layers, blockers and specials, as a player would see it.</summary>
    public static void WriteBoardPreview(string pngPath)
    {
        var (bw, bh) = ArtBook.SizeOf("Game/Background");
        using var surface = SKSurface.Create(new SKImageInfo(bw, bh));
        var canvas = surface.Canvas;
        ArtRasterizer.Draw(canvas, ArtBook.Get("Game/Background"), bw, bh);

        const int n = 9;
        // The extra 0.6 of a cell leaves a margin of 0.3 on each side: a 960 pixel wide background
        // gives cells of 100 and a left edge of 30.
        float cell = bw / (n + 0.6f);
        float left = (bw - n * cell) / 2, top = (bh - n * cell) / 2 + 20;
        string[] colours = ["Blue", "Green", "Orange", "Purple", "Red", "Yellow"];
        void Sprite(string name, int cx, int cy, float scale = 1)
        {
            if (!ArtBook.Has(name))
                return;
            var (w, h) = ArtBook.SizeOf(name);
            // A sprite 96 units wide fills one cell, and larger ones spill evenly over its
            // neighbours because they are centred on it.
            float dw = w / 96f * cell * scale, dh = h / 96f * cell * scale;
            canvas.Save();
            canvas.Translate(left + (cx + 0.5f) * cell - dw / 2, top + (cy + 0.5f) * cell - dh / 2);
            ArtRasterizer.Draw(canvas, ArtBook.Get(name), dw, dh);
            canvas.Restore();
        }

        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                if ((x == 0 || x == n - 1) && (y == 0 || y == n - 1))
                    continue; // holes in the corners
                Sprite((x + y) % 2 == 0 ? "Game/LightBgTile" : "Game/DarkBgTile", x, y);
            }
        }
        // Drawn after the background tiles and before the candies, so these show between the two.
        var layers = new Dictionary<(int, int), string>
        {
            [(1, 6)] = "Game/Honey", [(2, 6)] = "Game/Honey", [(6, 6)] = "Game/Syrup1", [(7, 6)] = "Game/Syrup2",
            [(6, 7)] = "Game/Syrup2", [(3, 7)] = "Game/Syrup1",
        };
        foreach (var ((x, y), name) in layers)
            Sprite(name, x, y);
        var fixedTiles = new Dictionary<(int, int), string>
        {
            [(4, 0)] = "Game/Cherry", [(7, 1)] = "Game/Watermelon", [(0, 4)] = "Game/Marshmallow", [(1, 4)] = "Game/Marshmallow",
            [(8, 4)] = "Game/Chocolate", [(8, 5)] = "Game/Chocolate", [(4, 4)] = "Game/Unbreakable",
            [(2, 2)] = "Game/RedHorizontalStripedCandy", [(5, 2)] = "Game/BlueVerticalStripedCandy",
            [(3, 5)] = "Game/PurpleWrappedCandy", [(6, 3)] = "Game/ColorBomb", [(5, 8)] = "Game/GreenWrappedCandy",
            [(1, 1)] = "Game/YellowVerticalStripedCandy", [(7, 7)] = "Game/OrangeHorizontalStripedCandy",
        };
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                if ((x == 0 || x == n - 1) && (y == 0 || y == n - 1))
                    continue;
                // Hashing the position gives the same board on every run: (1, 0) gives 73856093 %
                // 6 = 5, a yellow candy.
                Sprite(fixedTiles.TryGetValue((x, y), out var special) ? special : $"Game/{colours[(int)((uint)(x * 73856093 ^ y * 19349663) % 6)]}Candy", x, y);
            }
        }
        foreach (var (x, y) in new[] { (2, 1), (3, 1), (6, 8), (7, 8) })
            Sprite("Game/Ice", x, y);
        Sprite("Fx/Glow", 2, 4, 1.4f);
        Save(surface, pngPath);
    }

    /// <summary>
    /// A name without a folder gets the empty group, as Max turns the -1 into 0, and sorts first.
    /// </summary>
    private static string Group(string name) => name[..Math.Max(0, name.IndexOf('/'))];

    private static void Checker(SKCanvas canvas, SKRect r)
    {
        using var a = new SKPaint { Color = new SKColor(0x55, 0x58, 0x70) };
        using var b = new SKPaint { Color = new SKColor(0x44, 0x46, 0x5c) };
        const int s = 16;
        for (float y = r.Top; y < r.Bottom; y += s)
            for (float x = r.Left; x < r.Right; x += s)
                canvas.DrawRect(x, y, s, s, ((int)((x - r.Left) / s) + (int)((y - r.Top) / s)) % 2 == 0 ? a : b);
    }

    private static SKFont LabelFont(float size)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");
        var typeface = File.Exists(path) ? SKTypeface.FromFile(path) : SKTypeface.Default;
        return new SKFont(typeface, size);
    }

    private static void Save(SKSurface surface, string pngPath)
    {
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // The full path is taken first so that a bare file name still yields a directory to
        // create.
        var dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (dir is not null)
            Directory.CreateDirectory(dir);
        using var file = File.Create(pngPath);
        data.SaveTo(file);
    }
}
