using Engine;

namespace Engine.Tests;

public class CellGridTests
{
    [Theory]
    [InlineData(1, 1, 1)]       // one cell
    [InlineData(16, 16, 1)]     // one tile of one value
    [InlineData(37, 21, 4)]     // ragged edge tiles, a few values
    [InlineData(40, 33, 1000)]  // more values than a tile holds cells: every cell its own
    public void Reads_back_every_value_packed(int width, int depth, int distinct)
    {
        var rnd = new Random(width * 131 + depth);
        var heights = new float[width * depth];
        var ids = new int[width * depth];
        for (int i = 0; i < heights.Length; i++)
        {
            heights[i] = i % 7 == 0 ? float.NegativeInfinity : rnd.Next(distinct) * 0.37f;
            ids[i] = rnd.Next(distinct) - 1;
        }
        var h = CellGrid<float>.Pack(heights, width, depth);
        var r = CellGrid<int>.Pack(ids, width, depth);
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                Assert.Equal(heights[z * width + x], h[x, z]);
                Assert.Equal(ids[z * width + x], r[x, z]);
            }
    }

    [Theory]
    [InlineData(5, 4)]  // a kerb's few heights in every tile: half a byte a cell
    [InlineData(2, 1)]  // a pavement and a road: a bit a cell
    [InlineData(40, 8)] // more than sixteen: a byte
    public void A_street_costs_the_bits_its_tiles_values_need_and_an_empty_one_nothing(int values, int bits)
    {
        const int w = 320, d = 320;
        var street = new float[w * d];
        for (int i = 0; i < street.Length; i++) street[i] = (i % w + i / w * 3) % values * 0.15f;
        var grid = CellGrid<float>.Pack(street, w, d);
        Assert.InRange(grid.Bytes, w * d * bits / 8, w * d * bits / 8 + 16384 + (w / 16) * (d / 16) * values * 4);
        for (int z = 0; z < d; z += 7)
            for (int x = 0; x < w; x += 3) Assert.Equal(street[z * w + x], grid[x, z]);
        Assert.True(CellGrid<float>.Pack(new float[w * d], w, d).Bytes < w * d / 16); // a few words a tile
    }
}
