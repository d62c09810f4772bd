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

    [Fact]
    public void A_street_of_few_values_costs_about_a_byte_a_cell_and_an_empty_one_nothing()
    {
        const int w = 320, d = 320;
        var street = new float[w * d];
        for (int i = 0; i < street.Length; i++) street[i] = (i % w + i / w) % 5 * 0.15f; // a kerb's few heights in every tile
        Assert.InRange(CellGrid<float>.Pack(street, w, d).Bytes, w * d, w * d + 16384);
        Assert.True(CellGrid<float>.Pack(new float[w * d], w, d).Bytes < w * d / 16); // a few words a tile
    }
}
