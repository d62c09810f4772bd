using System.Numerics;
using Engine;

namespace Engine.Tests;

public class TextureCellsTests
{
    private const int N = TextureCells.N;

    // The interface's ring and disc as they are painted.
    private static Texture2D Disc(int size, float inner) => Texture2D.Disc(size, inner);

    private static bool Empty(ulong mask, int row, int col) => (mask >> (row * N + col) & 1) != 0;

    [Fact]
    public void A_ring_leaves_its_hole_and_corners_and_keeps_every_cell_its_rim_touches()
    {
        var t = Disc(128, 0.86f);
        ulong mask = TextureCells.EmptyMask(t.Pixels, t.Width, t.Height, mipmaps: false);
        Assert.True(Empty(mask, 3, 3) && Empty(mask, 4, 4) && Empty(mask, 3, 4) && Empty(mask, 4, 3), "the hole's centre");
        Assert.True(Empty(mask, 0, 0) && Empty(mask, 7, 7) && Empty(mask, 0, 7) && Empty(mask, 7, 0), "the corners");
        // Every texel that shows (and every texel its filtering reaches) lies in a cell that is drawn.
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                if (t.Pixels[y * t.Width + x].A == 0) continue;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = Math.Clamp(x + dx, 0, t.Width - 1), ny = Math.Clamp(y + dy, 0, t.Height - 1);
                        Assert.False(Empty(mask, ny * N / t.Height, nx * N / t.Width), $"texel {x},{y} is near cell {ny * N / t.Height},{nx * N / t.Width}");
                    }
            }
        Assert.InRange(System.Numerics.BitOperations.PopCount(mask), 16, 40);
    }

    [Theory]
    [InlineData(20, 20, 1, 1, 1, 1)] // well inside a cell: that cell alone
    [InlineData(15, 16, 0, 1, 0, 1)] // the last texel before an edge and the first below one: the cells across both edges too
    [InlineData(16, 31, 1, 2, 0, 1)]
    [InlineData(127, 0, 0, 0, 7, 7)] // a corner texel
    public void One_faint_texel_keeps_its_cell_and_every_cell_its_filtering_reaches(int x, int y, int row0, int row1, int col0, int col1)
    {
        var t = new Texture2D(128, 128);
        t.SetPixel(x, y, new Color(1, 1, 1, 1f / 255f));
        ulong mask = TextureCells.EmptyMask(t.Pixels, t.Width, t.Height, mipmaps: false);
        for (int row = 0; row < N; row++)
            for (int col = 0; col < N; col++)
                Assert.Equal(!(row >= row0 && row <= row1 && col >= col0 && col <= col1), Empty(mask, row, col));
    }

    [Fact]
    public void Textures_drawn_from_smaller_copies_too_small_to_split_or_as_large_as_pictures_are_not_cut()
    {
        var clear = new Texture2D(64, 64);
        Assert.Equal(ulong.MaxValue, TextureCells.EmptyMask(clear.Pixels, 64, 64, mipmaps: false));
        Assert.Equal(0UL, TextureCells.EmptyMask(clear.Pixels, 64, 64, mipmaps: true));
        var small = new Texture2D(8, 8);
        Assert.Equal(0UL, TextureCells.EmptyMask(small.Pixels, 8, 8, mipmaps: false));
        var picture = new Texture2D(1024, 1024);
        Assert.Equal(0UL, TextureCells.EmptyMask(picture.Pixels, 1024, 1024, mipmaps: false));
    }

    [Theory]
    [InlineData(128, 0.86f)] // the ring
    [InlineData(64, 0f)]     // the disc
    [InlineData(192, 0.5f)]
    public void A_band_holds_every_texel_that_shows_and_every_one_its_filtering_reaches(int size, float inner)
    {
        var t = Disc(size, inner);
        var (ri, ro) = TextureCells.Band(t.Pixels, t.Width, t.Height, mipmaps: false);
        Assert.True(ro > 0, "a disc or ring has a band");
        float c = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                if (t.Pixels[y * size + x].A == 0) continue;
                // A fragment sampled anywhere within a texel of this texel's centre blends it in: that whole square lies in the band.
                foreach (var (dx, dy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f), (0f, 0f) })
                {
                    float d = MathF.Sqrt(MathF.Pow(x + 0.5f + dx - c, 2) + MathF.Pow(y + 0.5f + dy - c, 2)) / size;
                    Assert.InRange(d, ri, ro);
                }
            }
        // And it is tight enough to be worth drawing: the ring's hole is left out.
        if (inner > 0) Assert.True(ri > inner * 0.5f - 3f / size, $"inner {ri}");
        Assert.True(ro < 0.5f + 3f / size, $"outer {ro}");
    }

    [Fact]
    public void Textures_that_are_not_square_pictures_or_smaller_copies_have_no_band()
    {
        var disc = Disc(64, 0f);
        Assert.Equal((0f, 0f), TextureCells.Band(disc.Pixels, 64, 64, mipmaps: true));
        var wide = new Texture2D(64, 32);
        wide.SetPixel(30, 16, Color.White);
        Assert.Equal((0f, 0f), TextureCells.Band(wide.Pixels, 64, 32, mipmaps: false));
        var clear = new Texture2D(64, 64);
        Assert.Equal((0f, 0f), TextureCells.Band(clear.Pixels, 64, 64, mipmaps: false));
        var picture = new Texture2D(1024, 1024);
        Assert.Equal((0f, 0f), TextureCells.Band(picture.Pixels, 1024, 1024, mipmaps: false));
    }

    [Theory]
    [InlineData(0.2f, 0.2f, 0.6f, 0.6f, 0.36f)]   // inside: kept whole
    [InlineData(0.8f, 0.4f, 0.4f, 0.2f, 0.04f)]   // past the right side: the half inside
    [InlineData(-0.1f, -0.1f, 0.3f, 0.3f, 0.04f)] // over a corner: the quarter inside
    [InlineData(1.2f, 0.2f, 0.3f, 0.3f, 0f)]      // outside: nothing
    [InlineData(-1f, -1f, 3f, 3f, 1f)]            // over the whole square: the square
    public void A_band_piece_past_the_textures_sides_is_cut_to_them(float x, float y, float w, float h, float area)
    {
        Span<Vector2> poly = stackalloc Vector2[8];
        Span<Vector2> spare = stackalloc Vector2[8];
        poly[0] = new(x, y); poly[1] = new(x + w, y); poly[2] = new(x + w, y + h); poly[3] = new(x, y + h);
        int n = TextureCells.ClipToUnit(poly, 4, spare);
        float twice = 0;
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(poly[i].X, 0f, 1f);
            Assert.InRange(poly[i].Y, 0f, 1f);
            var a = poly[i]; var b = poly[(i + 1) % n];
            twice += a.X * b.Y - b.X * a.Y;
        }
        Assert.Equal(area, MathF.Abs(twice) / 2, 4);
    }
}
