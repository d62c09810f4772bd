/*
 * Pins down how a texture stores its pixels as four-byte values and when it gives them up. Two
 * ways of freeing memory are tried: ReleasePixels, which works only once Readable is false and
 * leaves the picture empty, and SetAside, which needs a Reload delegate so that the next read can
 * bring the pixels back. A painted texture gets its pixels from a callback that waits for the
 * first read. Counters inside the callbacks show how often the work is done.
 */
using Engine;

namespace Engine.Tests;

public class TexturePixelsTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.85f, 0.1f, 0.5f, 0.55f)]
    [InlineData(-0.2f, 1.7f, 0.002f, 0.998f)] // out of range clamps, as the upload always did
    public void A_pixel_keeps_the_bytes_the_colour_is_uploaded_as(float r, float g, float b, float a)
    {
        var c = new Color(r, g, b, a);
        var t = new Texture2D(2, 2);
        t.SetPixel(1, 1, c);
        var (br, bg, bb, ba) = c.ToBytes();
        // Pixels run row by row, so (1, 1) in a picture 2 wide is index 1 * 2 + 1 = 3.
        Assert.Equal(new Rgba32(br, bg, bb, ba), t.Pixels[3]);
        Assert.Equal(t.Pixels[3], Rgba32.From(t.GetPixel(1, 1)));
    }

    [Fact]
    public void Only_a_picture_marked_unreadable_lets_its_pixels_go()
    {
        var kept = new Texture2D(8, 8);
        kept.ReleasePixels();
        Assert.False(kept.Released);
        Assert.Equal(64, kept.Pixels.Length);

        var map = new Texture2D(8, 8) { Readable = false };
        map.SetPixel(2, 2, Color.White);
        map.ReleasePixels();
        Assert.True(map.Released);
        Assert.Empty(map.Pixels);
        Assert.Equal((8, 8), (map.Width, map.Height));
        map.SetPixel(2, 2, Color.White); // ignored, not thrown
        Assert.Equal(Color.Clear, map.GetPixel(2, 2));
    }

    [Fact]
    public void A_painted_texture_paints_once_when_first_read_and_never_after_its_pixels_went()
    {
        int painted = 0;
        var t = Texture2D.Painted(4, 2, "Kit", p => { painted++; for (int i = 0; i < p.Length; i++) p[i] = Rgba32.From(new Color(i / 8f, 0f, 0f)); });
        t.Readable = false;
        Assert.Equal(0, painted);
        Assert.True(t.Version > 0, "a painted texture must be uploaded like one set and applied");
        // Index 6 in a picture 4 wide is x 2, y 1, since 1 * 4 + 2 = 6, the same pixel GetPixel
        // reads next.
        Assert.Equal(Rgba32.From(new Color(6 / 8f, 0f, 0f)), t.Pixels[6]);
        Assert.Equal(t.Pixels[6], Rgba32.From(t.GetPixel(2, 1)));
        Assert.Equal(1, painted);
        t.ReleasePixels();
        Assert.Empty(t.Pixels);
        Assert.Equal(1, painted);
    }

    [Fact]
    public void Only_a_picture_that_can_read_its_pixels_again_sets_them_aside()
    {
        var made = new Texture2D(4, 4);
        made.SetPixel(1, 1, Color.White);
        made.SetAside();
        Assert.True(made.HoldsPixels);
        Assert.Equal(Color.White, made.GetPixel(1, 1));

        int reads = 0;
        var baked = new Texture2D(4, 4) { Reload = () => { reads++; var p = new Rgba32[16]; p[5] = Color.White; return p; } };
        baked.SetAside();
        Assert.False(baked.HoldsPixels);
        Assert.Equal(Color.White, baked.GetPixel(1, 1));
        // GetPixel has already loaded the pixels, so this second read must not call Reload again.
        _ = baked.Pixels;
        Assert.Equal(1, reads);

        // Three pixels cannot fill a 4 by 4 picture; the mismatch throws when the pixels are read,
        // not when they are set aside.
        var wrong = new Texture2D(4, 4) { Name = "wrong", Reload = () => new Rgba32[3] };
        wrong.SetAside();
        Assert.Throws<InvalidOperationException>(() => wrong.Pixels);

        var gone = new Texture2D(4, 4) { Readable = false, Reload = () => new Rgba32[16] };
        gone.ReleasePixels();
        // Release outranks Reload: a released picture stays empty even though its delegate could
        // supply 16 pixels.
        gone.SetAside();
        Assert.Empty(gone.Pixels);
        Assert.Equal(Color.Clear, gone.GetPixel(1, 1));
    }
}
