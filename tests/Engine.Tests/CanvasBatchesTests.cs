using Engine;
using E = Engine.CanvasBatches.Entry;

namespace Engine.Tests;

public class CanvasBatchesTests
{
    private static E Box(long key, float x, float y, float w, float h, int order) => new(key, x, y, x + w, y + h, order);

    private static int[] Drawn(E[] entries)
    {
        CanvasBatches.Order(entries);
        return [.. entries.Select(e => e.Order)];
    }

    public static TheoryData<string, E[], int[]> Layouts => new()
    {
        // Three buttons side by side, each a disc, a ring over it and a label over both: discs, rings, labels.
        { "buttons", [Box(1, 0, 0, 10, 10, 0), Box(2, 0, 0, 10, 10, 1), Box(3, 2, 2, 6, 6, 2),
                      Box(1, 20, 0, 10, 10, 3), Box(2, 20, 0, 10, 10, 4), Box(3, 22, 2, 6, 6, 5),
                      Box(1, 40, 0, 10, 10, 6), Box(2, 40, 0, 10, 10, 7), Box(3, 42, 2, 6, 6, 8)],
          [0, 3, 6, 1, 4, 7, 2, 5, 8] },
        // A over B over A where they all meet: nothing moves.
        { "stacked", [Box(1, 0, 0, 10, 10, 0), Box(2, 5, 5, 10, 10, 1), Box(1, 8, 8, 10, 10, 2)], [0, 1, 2] },
        // The same texture twice on top of each other stays one batch in its order.
        { "same texture overlapping", [Box(1, 0, 0, 10, 10, 0), Box(1, 5, 5, 10, 10, 1), Box(2, 30, 0, 5, 5, 2), Box(1, 40, 0, 5, 5, 3)], [0, 1, 3, 2] },
        // Boxes that only touch share no pixel: the second disc joins the first.
        { "touching", [Box(1, 0, 0, 10, 10, 0), Box(2, 10, 0, 10, 10, 1), Box(1, 20, 0, 10, 10, 2)], [0, 2, 1] },
        // An icon over the picture it marks stays over it, a far one joins it there.
        { "icons on a map", [Box(5, 0, 0, 100, 100, 0), Box(1, 10, 10, 8, 8, 1), Box(2, 200, 0, 8, 8, 2), Box(1, 210, 0, 8, 8, 3)], [2, 0, 1, 3] },
        // A free graphic joins a deeper batch of its texture rather than split it: A, B over A, B apart, A over B.
        { "joins the deeper batch", [Box(1, 0, 0, 10, 10, 0), Box(2, 5, 0, 10, 10, 1), Box(2, 50, 0, 10, 10, 2), Box(1, 12, 0, 10, 10, 3)], [0, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Graphics_that_do_not_meet_join_the_batch_of_their_texture_and_the_rest_keep_their_order(string layout, E[] entries, int[] drawn)
    {
        Assert.True(drawn.SequenceEqual(Drawn(entries)), layout + ": " + string.Join(",", entries.Select(e => e.Order)));
    }

    [Fact]
    public void A_crowded_canvas_draws_every_pair_that_meets_in_its_order_with_fewer_texture_switches()
    {
        var random = new Random(31);
        for (int round = 0; round < 200; round++)
        {
            int n = random.Next(2, 60);
            var entries = new E[n];
            for (int i = 0; i < n; i++)
                entries[i] = Box(random.Next(1, 5), random.Next(0, 300), random.Next(0, 200), random.Next(2, 80), random.Next(2, 80), i);
            var original = (E[])entries.Clone();
            int before = CanvasBatches.Draws(original);
            CanvasBatches.Order(entries);
            var position = new int[n];
            for (int i = 0; i < n; i++) position[entries[i].Order] = i;
            Assert.Equal(Enumerable.Range(0, n), entries.Select(e => e.Order).Order());
            for (int a = 0; a < n; a++)
                for (int b = a + 1; b < n; b++)
                    if (original[a].Meets(original[b]))
                        Assert.True(position[a] < position[b], $"round {round}: {a} and {b} meet and were swapped");
            Assert.True(CanvasBatches.Draws(entries) <= before, $"round {round}: {CanvasBatches.Draws(entries)} draws, {before} before");
        }
    }
}
