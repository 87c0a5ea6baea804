namespace Kettleburn.Desktop.Art;

/// <summary>
/// Pixels of a rendered sprite, row by row from the top, four bytes per pixel in R, G, B, A order.
/// Straight alpha unless <see cref="Premultiplied"/>; straight images carry the colour of their edges
/// into fully transparent pixels so bilinear filtering shows no dark fringe.
/// </summary>
public sealed record ArtImage(int Width, int Height, byte[] Rgba, bool Premultiplied)
{
    public byte AlphaAt(int x, int y) => Rgba[(y * Width + x) * 4 + 3];
}
