using Engine;

namespace Engine.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(256, 256, 9)]
    [InlineData(1, 1, 1)]
    [InlineData(8, 2, 4)]
    [InlineData(5, 3, 3)]
    public void A_chain_runs_down_to_one_texel_in_the_longer_side(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        int total = 0;
        for (int l = 0, x = w, y = h; l < levels; l++, x = Math.Max(1, x / 2), y = Math.Max(1, y / 2)) total += x * y;
        Assert.Equal(total, MipChain.Build(new Rgba32[w * h], w, h).Length);
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_texels_it_covers()
    {
        // 4×2: the left 2×2 mixes black and white, the right is a single red; alpha differs too.
        var px = new Rgba32[]
        {
            new(0, 0, 0, 255), new(255, 255, 255, 255), new(200, 0, 0, 100), new(200, 0, 0, 100),
            new(255, 255, 255, 255), new(0, 0, 0, 255), new(200, 0, 0, 100), new(200, 0, 0, 100),
        };
        var chain = MipChain.Build(px, 4, 2);
        Assert.Equal(px, chain[..8]);
        Assert.Equal(new Rgba32(128, 128, 128, 255), chain[8]);
        Assert.Equal(new Rgba32(200, 0, 0, 100), chain[9]);
        Assert.Equal(new Rgba32(164, 64, 64, 178), chain[10]);
        Assert.Equal(11, chain.Length);
    }

    [Fact]
    public void An_odd_edge_is_never_read_past()
    {
        // 3×1 of one colour: every level keeps it exactly; reading past the row would pull in a neighbour or throw.
        var c = new Rgba32(10, 20, 30, 40);
        var chain = MipChain.Build([c, c, c], 3, 1);
        Assert.Equal(4, chain.Length);
        Assert.All(chain, t => Assert.Equal(c, t));
        Assert.Throws<ArgumentException>(() => MipChain.Build(new Rgba32[5], 3, 2));
    }
}
