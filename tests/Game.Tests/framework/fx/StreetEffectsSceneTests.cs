/*
 * Breaks a street hydrant in the running game scene and follows the fountain to its end. One test
 * carries the whole story, and its stages depend on each other: a walker's push must leave the
 * weld whole before a car is driven into the same hydrant, and the fountain's age is counted from
 * that hit.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Framework;

public sealed class StreetEffectsSceneTests
{
    /// <summary>
    /// Read from the current city scene, so a run must have reached the game first.
    /// </summary>
    private static SceneObject[] Hydrants() =>
        CityScene.Current!.Transform.Find("Hydrants")!.Children.Select(t => t.SceneObject).ToArray();

    [Fact]
    public void Hydrants_stand_on_the_pavement_a_walkers_push_leaves_one_standing_and_a_cars_hit_breaks_it_into_a_fountain_that_stops_after_its_time()
    {
        using var run = new GameRun();
        run.RunToGame();
        var hydrants = Hydrants();
        Assert.NotEmpty(hydrants);
        var roads = CityScene.Current!.Data.RoadSurfaces.ToArray();
        // Checks the ground plan only: X and Z of the hydrant against each road surface, height
        // left out.
        Assert.All(hydrants, h => Assert.DoesNotContain(roads, r => r.Contains(h.Transform.Position.X, h.Transform.Position.Z)));
        var hydrant = hydrants[0];
        var at = hydrant.Transform.Position;
        Assert.All(hydrant.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Static));

        // A body of a walker's weight at a run pushes it; it stays standing.
        SceneObject Ram(float mass, float speed)
        {
            var ram = new SceneObject("Ram");
            // Starts 1.5 m to the -X side, so a positive speed carries it into the hydrant.
            ram.Transform.Position = at + new Vector3(-1.5f, 0.6f, 0);
            ram.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 0.6f);
            var rb = ram.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.UseGravity = false;
            rb.Velocity = new Vector3(speed, 0, 0);
            return ram;
        }
        var walker = Ram(80f, 5f);
        run.Frames(30);
        Assert.NotNull(hydrant.GetComponent<FixedJoint>());
        Assert.True(Vector3.Distance(at, hydrant.Transform.Position) < 0.05f);
        // The walker is removed so that it cannot stand between the car and the hydrant.
        EngineObject.Destroy(walker);
        run.Frames(1);

        // A car driven off the road into it at 40 km/h.
        var fromRoad = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ }
            .First(d => roads.Any(r => r.Contains(at.X - d.X * 7f, at.Z - d.Z * 7f)));
        // Starts 7 m back on the road side and faces the hydrant: for +X, Atan2(1, 0) gives a yaw
        // of 90 degrees.
        var car = EngineObject.Instantiate(StaticCarData.GetTemplateCarID(1)!, at - fromRoad * 7f + new Vector3(0, 0.3f, 0),
            MathX.Euler(0, MathF.Atan2(fromRoad.X, fromRoad.Z) * 180f / MathF.PI, 0));
        car.GetComponent<Rigidbody>()!.Velocity = fromRoad * 11f;
        Assert.True(run.Host.RunUntil(() => hydrant.GetComponent<GdrntScr>() is null, 60), $"the car did not break the hydrant off; it is at {car.Transform.Position}, the hydrant at {at}");
        var fountains = run.World.Scenes.Active.GetRootObjects().Where(o => o.Name.StartsWith("HydrantFountain")).ToArray();
        var fountain = Assert.Single(fountains);
        // Height is taken from the fountain itself, so only the horizontal distance is judged.
        Assert.True(Vector3.Distance(new Vector3(at.X, fountain.Transform.Position.Y, at.Z), fountain.Transform.Position) < 1.5f);
        run.Frames(10);
        Assert.True(fountain.GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);

        // It gushes for its eight seconds of game time, then switches itself off.
        run.Host.FrameSeconds = 0.1; // as many physics steps as a frame takes
        run.Host.RunSeconds(7);
        Assert.True(fountain.ActiveSelf);
        // 7 s plus 2 s passes the eight-second mark.
        run.Host.RunSeconds(2);
        Assert.False(fountain.ActiveSelf);
        // The untouched ones cost the physics nothing: they sleep on their welds.
        Assert.All(hydrants.Skip(1), h => Assert.True(h.GetComponent<Rigidbody>()!.IsSleeping, h.Name));
    }
}
