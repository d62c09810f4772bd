/*
 * Checks WallBase.Stack, which joins a wall texture and its band texture into one pixel array, or
 * gives null when their sizes differ or the band's pixels were released. Filled makes plain
 * inputs, and one odd pixel in each shows up a swapped or shifted row.
 */
namespace Engine.Tests;

/// <summary>The picture a banded wall is drawn from: its own texture over its band's, read with one texture a pixel.</summary>
public class WallBaseStackTests
{
    private static Texture2D Filled(int w, int h, Color c)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, c);
        return t;
    }

    [Fact]
    public void The_walls_rows_come_first_and_the_bands_below_them_texel_for_texel()
    {
        var walls = Filled(4, 2, Color.Red);
        var band = Filled(4, 2, Color.Blue);
        walls.SetPixel(3, 1, Color.Green);
        band.SetPixel(1, 0, Color.White);
        var stacked = WallBase.Stack(walls, band);
        Assert.NotNull(stacked);
        Assert.Equal(4 * 4, stacked.Length);
        Assert.Equal(walls.GetPixel(0, 0), stacked[0].ToColor());
        Assert.Equal(Color.Green, stacked[1 * 4 + 3].ToColor());
        Assert.Equal(Color.Red, stacked[1 * 4 + 2].ToColor());
        // The band starts after the wall's two rows, so its pixel (1, 0) lands at 2 * 4 + 1 = 9.
        Assert.Equal(Color.White, stacked[2 * 4 + 1].ToColor());
        Assert.Equal(Color.Blue, stacked[3 * 4 + 3].ToColor());
    }

    /// <summary>
    /// The first case differs in width alone and the second in height alone.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 8, 2)]
    [InlineData(4, 2, 4, 4)]
    public void Textures_of_different_sizes_are_not_stacked(int ww, int wh, int bw, int bh) =>
        Assert.Null(WallBase.Stack(Filled(ww, wh, Color.Red), Filled(bw, bh, Color.Blue)));

    [Fact]
    public void A_texture_whose_pixels_were_let_go_is_not_stacked()
    {
        var band = Filled(4, 2, Color.Blue);
        // Readable must be false before the release, or the pixels are kept.
        band.Readable = false;
        band.ReleasePixels();
        Assert.Null(WallBase.Stack(Filled(4, 2, Color.Red), band));
    }
}
