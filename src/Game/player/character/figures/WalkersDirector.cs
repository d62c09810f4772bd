/*
 * Sets up the walkers scene in one pass when the component starts. The public settings must be
 * filled in before then, as WalkersDemo does right after adding the component. Start bakes the
 * mesh first, because RandomPoint needs it to find a standing place for each walker, and the
 * camera comes last because it is aimed from the first walker and given the filled list.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Bakes the navigation mesh from the scene's colliders at start, then places the walkers and the camera.</summary>
public sealed class WalkersDirector : Behaviour
{
    public int Count = 14;
    public int Seed = 5;
    public Vector3 Focus;
    /// <summary>Walkers start and roam within this distance of the focus.</summary>
    public float Radius = 30f;
    public (Vector2 Min, Vector2 Max)? Area;
    public readonly List<DemoWalker> Walkers = [];

    protected override void Start()
    {
        var rng = new Random(Seed);
        var nav = NavMeshBuilder.BakeScene(0.5f, 0.3f, Area);
        Log.Info($"Walkers: navigation mesh of {nav.PolygonCount} polygons");
        var roles = new[] { FigureRole.Man, FigureRole.Woman, FigureRole.Police, FigureRole.Gang, FigureRole.Man, FigureRole.Woman, FigureRole.Enemy, FigureRole.Actor };
        for (int i = 0; i < Count; i++)
        {
            // The first four start close to the focus, the rest within half the radius. All draws
            // share one generator, so an extra draw shifts the walkers after it.
            var p = RandomPoint(rng, nav, i < 4 ? 6f : Radius * 0.5f);
            var go = HumanoidFigures.Create("Walker " + i, roles[i % roles.Length], i, p, rng.Next(0, 360));
            var w = go.AddComponent<DemoWalker>();
            w.Seed = Seed * 100 + i;
            w.Director = this;
            Walkers.Add(w);
        }
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.Transform.Position = Walkers.Count > 0 ? Walkers[0].Transform.Position + new Vector3(-4.5f, 3f, -5.5f) : Focus + new Vector3(0, 8, -10);
        cam.AddComponent<DemoCamera>().Walkers = Walkers;
    }

    public Vector3 RandomPoint(Random rng, NavMeshData nav, float radius)
    {
        for (int k = 0; k < 400; k++)
        {
            // Picks from a square, not a circle: each axis lies within radius, so a corner is
            // about 1.4 times as far.
            var p = Focus + new Vector3((float)rng.NextDouble() * 2 - 1, 0f, (float)rng.NextDouble() * 2 - 1) * radius;
            if (nav.SamplePosition(p with { Y = Focus.Y }, out var hit, 3f) && nav.IsWalkable(hit.position)) return hit.position;
        }
        return nav.SamplePosition(Focus, out var near, 60f) ? near.position : Focus;
    }
}
