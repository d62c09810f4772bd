using System.Numerics;

namespace Engine;

/// <summary>
/// The band at the foot of a textured wall laid from a texture of its own: <paramref name="Cell"/> is one cell's size in
/// metres (across, up), and the band is one cell tall. The texture is placed as the wall's own is (same cells to the texture).
/// </summary>
public readonly record struct WallBase(Texture2D Texture, Vector2 Cell)
{
    /// <summary>
    /// The wall's texture stacked over the band's in one picture of twice the height (the wall's rows first), so a
    /// shader reads one texture for either: the wall's cells in the top half, the band's in the bottom. Null when
    /// the two differ in size or their pixels were let go.
    /// </summary>
    public static Rgba32[]? Stack(Texture2D walls, Texture2D band)
    {
        if (walls.Width != band.Width || walls.Height != band.Height || walls.Released || band.Released) return null;
        var pixels = new Rgba32[walls.Pixels.Length * 2];
        walls.Pixels.AsSpan().CopyTo(pixels);
        band.Pixels.AsSpan().CopyTo(pixels.AsSpan(walls.Pixels.Length));
        return pixels;
    }
}
