/*
 * Runs DisableRenderOnDistance over 3000 random records beside a plain loop that tests each record
 * every frame, and demands equal states after each of 400 moves with far fewer tests.
 */
using System.Numerics;
using Engine;
using OptimizeOnDistance;

namespace Game.Tests;

public class CullingCellsTests
{
    [Fact]
    public void Visiting_only_the_cells_near_a_threshold_gives_the_states_of_the_full_loop()
    {
        using var w = new TestWorld();
        // The fixed seed repeats the same layout on each run, so a failure can be reproduced.
        var rng = new Random(11);
        RenderData Make() => new()
        {
            StaticPosition = new Vector3((float)rng.NextDouble() * 800f - 400f, (float)rng.NextDouble() * 40f, (float)rng.NextDouble() * 800f - 400f),
            SqrDistance = MathF.Pow(20f + (float)rng.NextDouble() * 300f, 2),
            isRenderer = (byte)rng.Next(0, 2),
        };
        var records = Enumerable.Range(0, 3000).Select(_ => Make()).ToArray();
        // Test changes isRenderer, so the plain loop needs separate records with the same starting
        // states.
        var reference = records.Select(r => new RenderData { StaticPosition = r.StaticPosition, SqrDistance = r.SqrDistance, isRenderer = r.isRenderer }).ToArray();
        var o = new SceneObject("culling");
        var loop = o.AddComponent<DisableRenderOnDistance>();
        loop.objs = records;
        var target = new SceneObject("player").Transform;
        var p = Vector3.Zero;
        int tested = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            // Walking and driving about, with a jump across the city now and then.
            p += frame % 97 == 0 ? new Vector3(300f, 0, -250f) : new Vector3(MathF.Sin(frame * 0.05f), 0.01f, MathF.Cos(frame * 0.03f)) * 3f;
            target.Position = p;
            loop.Step(target);
            foreach (var r in reference) r.Test(p.X, p.Y, p.Z);
            Assert.Equal(reference.Select(r => r.isRenderer), records.Select(r => r.isRenderer));
            // The first frame is left out of the count, which leaves 399. With 3000 records the
            // total must stay below 399 * 3000 / 2 = 598,500 tests, half of what the plain loop
            // makes.
            if (frame > 0) tested += loop.Cells!.Tested;
        }
        Assert.True(tested < 399 * records.Length / 2, $"{tested} tests");
    }
}
