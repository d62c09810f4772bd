using System.Diagnostics;
using System.IO.Compression;

namespace Game.Tests.Window;

/// <summary>Runs the built game in a real window under a virtual X server and looks at its screenshot.</summary>
public class WindowSmokeTests
{
    [Fact]
    public async Task TheGameBootsToTheGameSceneInAWindow()
    {
        WindowRun.Xvfb();
        var work = Path.Combine(Path.GetTempPath(), "gritstone-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var shot = Path.Combine(work, "shot.png");
            var (code, output) = await WindowRun.Game(["--frames", "240", "--screenshot", shot, "--data-dir", Path.Combine(work, "data")], TimeSpan.FromMinutes(2));
            Assert.True(code == 0, $"exit {code}\n{output}");
            Assert.True(File.Exists(shot), "no screenshot");
            var (w, h, px) = Png.Read(File.ReadAllBytes(shot));
            Assert.Equal((1280, 720), (w, h));
            var colours = new HashSet<int>();
            for (int i = 0; i < px.Length; i += 97) colours.Add(px[i]);
            Assert.True(colours.Count > 50, $"the screenshot looks blank ({colours.Count} colours)");
            // The game scene: sky at the top (blue over red), ground lower down.
            int top = px[20 * w + w / 2];
            int blue = top & 0xFF, red = (top >> 16) & 0xFF;
            Assert.True(blue > 150 && blue > red + 40, $"no sky at the top of the game scene (0x{top:X6})");
            // The minimap (its camera's render texture, top left) shows the light city map, not its dark panel with the street through it.
            int samples = 0, light = 0;
            for (int y = 100; y < 290; y += 3)
                for (int x = 30; x < 222; x += 3, samples++)
                {
                    int p = px[y * w + x];
                    if (Math.Max((p >> 16) & 0xFF, Math.Max((p >> 8) & 0xFF, p & 0xFF)) > 90) light++;
                }
            Assert.True(light > samples * 0.6, $"the minimap shows no map ({light} of {samples} samples light)");
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    // High over the city no moving caster is near enough to lay a shadow, and the sun's shadow pass once left blending
    // off for everything after it: the HUD's see-through plates came out black and its letters as solid blocks.
    [Fact]
    public async Task The_hud_over_the_free_camera_is_drawn_see_through()
    {
        WindowRun.Xvfb();
        var work = Path.Combine(Path.GetTempPath(), "gritstone-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var shot = Path.Combine(work, "shot.png");
            var (code, output) = await WindowRun.Game(["--free-camera", "--frames", "240", "--screenshot", shot, "--data-dir", Path.Combine(work, "data")], TimeSpan.FromMinutes(2));
            Assert.True(code == 0, $"exit {code}\n{output}");
            var (w, _, px) = Png.Read(File.ReadAllBytes(shot));
            // The armour bar's plate under the health bar, top left: the city shows through it.
            int samples = 0, black = 0;
            for (int y = 56; y < 74; y += 2)
                for (int x = 24; x < 336; x += 4, samples++)
                {
                    int p = px[y * w + x];
                    if (Math.Max((p >> 16) & 0xFF, Math.Max((p >> 8) & 0xFF, p & 0xFF)) < 12) black++;
                }
            Assert.True(black < samples / 2, $"the HUD's plates are drawn opaque ({black} of {samples} samples black)");
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }
}

/// <summary>Reads 8-bit RGB or RGBA non-interlaced PNGs into 0xRRGGBB pixels.</summary>
internal static class Png
{
    public static (int w, int h, int[] pixels) Read(byte[] data)
    {
        int pos = 8, w = 0, h = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            int body = pos + 8;
            if (type == "IHDR")
            {
                w = (data[body] << 24) | (data[body + 1] << 16) | (data[body + 2] << 8) | data[body + 3];
                h = (data[body + 4] << 24) | (data[body + 5] << 16) | (data[body + 6] << 8) | data[body + 7];
                colorType = data[body + 9];
            }
            else if (type == "IDAT") idat.Write(data, body, len);
            else if (type == "IEND") break;
            pos = body + len + 4;
        }
        int bpp = colorType == 6 ? 4 : 3;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var r = raw.ToArray();
        int stride = w * bpp;
        var cur = new byte[stride];
        var prev = new byte[stride];
        var px = new int[w * h];
        for (int y = 0; y < h; y++)
        {
            int f = r[y * (stride + 1)];
            Array.Copy(r, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int add = f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < w; x++) px[y * w + x] = (cur[x * bpp] << 16) | (cur[x * bpp + 1] << 8) | cur[x * bpp + 2];
            (prev, cur) = (cur, prev);
        }
        return (w, h, px);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
