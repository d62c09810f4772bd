using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A small scene of people walking and running paths over the navigation mesh between blocks,
/// turning, crouching, falling and getting up, seen from about the game camera's distance.
/// </summary>
public static class WalkersDemo
{
    public const float Size = 80f;

    /// <summary>Builds the demo into the current scene and returns its walkers.</summary>
    public static List<DemoWalker> Build(int walkers = 12, int seed = 5)
    {
        var rng = new Random(seed);
        var ground = Primitives.Create(PrimitiveType.Cube, "Ground", new Color(0.36f, 0.37f, 0.38f));
        ground.Transform.Position = new Vector3(Size / 2, -0.5f, Size / 2);
        ground.Transform.LocalScale = new Vector3(Size, 1f, Size);
        ground.AddComponent<BoxCollider>();
        for (float bx = 8; bx + 16 <= Size; bx += 26)
            for (float bz = 8; bz + 16 <= Size; bz += 26)
            {
                float h = 6f + (float)rng.NextDouble() * 14f;
                var b = Primitives.Create(PrimitiveType.Cube, "Block", new Color(0.55f + 0.2f * (float)rng.NextDouble(), 0.5f, 0.45f));
                b.Transform.Position = new Vector3(bx + 8, h / 2, bz + 8);
                b.Transform.LocalScale = new Vector3(16f, h, 16f);
                b.AddComponent<BoxCollider>();
            }
        // low kerbs round the edge keep anyone who turns wide from stepping off the world
        foreach (var (centre, size) in new[]
        {
            (new Vector3(Size / 2, 0.5f, -0.25f), new Vector3(Size, 1f, 0.5f)), (new Vector3(Size / 2, 0.5f, Size + 0.25f), new Vector3(Size, 1f, 0.5f)),
            (new Vector3(-0.25f, 0.5f, Size / 2), new Vector3(0.5f, 1f, Size)), (new Vector3(Size + 0.25f, 0.5f, Size / 2), new Vector3(0.5f, 1f, Size)),
        })
        {
            var wall = Primitives.Create(PrimitiveType.Cube, "Kerb", new Color(0.6f, 0.6f, 0.58f));
            wall.Transform.Position = centre;
            wall.Transform.LocalScale = size;
            wall.AddComponent<BoxCollider>();
        }
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);
        RenderSettings.Sun = sun.AddComponent<Light>();

        // the scene's colliders must be registered with physics before the bake reads them
        var nav = NavMeshBuilder.BakeScene(0.5f, 0.3f);

        var roles = new[] { FigureRole.Man, FigureRole.Woman, FigureRole.Police, FigureRole.Gang, FigureRole.Man, FigureRole.Woman, FigureRole.Enemy, FigureRole.Actor };
        var list = new List<DemoWalker>();
        for (int i = 0; i < walkers; i++)
        {
            var p = RandomPoint(rng, nav);
            var go = HumanoidFigures.Create("Walker " + i, roles[i % roles.Length], i, p, rng.Next(0, 360));
            var w = go.AddComponent<DemoWalker>();
            w.Seed = seed * 100 + i;
            list.Add(w);
        }

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 55f;
        cam.Transform.Position = new Vector3(Size / 2 - 14f, 9f, Size / 2 - 16f);
        cam.Transform.LookAt(new Vector3(Size / 2, 0.5f, Size / 2));
        cam.AddComponent<DemoCamera>().Walkers = list;
        return list;
    }

    internal static Vector3 RandomPoint(Random rng, NavMeshData nav)
    {
        for (int k = 0; k < 200; k++)
        {
            var p = new Vector3((float)rng.NextDouble() * Size, 0f, (float)rng.NextDouble() * Size);
            if (nav.IsWalkable(p)) return p with { Y = nav.HeightAt(p) };
        }
        return new Vector3(2f, 0f, 2f);
    }
}

/// <summary>A demo walker: walks or runs to random points, and now and then crouches, turns to look, or falls.</summary>
public sealed class DemoWalker : Behaviour
{
    public int Seed;
    public int Arrivals, Falls, Crouches, Looks;
    private Random rng = null!;
    private ImprovedAICharacterControl ai = null!;
    private CharAbout about = null!;
    private float busyUntil;
    private bool crouching;

    protected override void Start()
    {
        rng = new Random(Seed);
        about = GetComponent<CharAbout>()!;
        ai = about.AI!;
        ai.WasReachedTarget += OnArrived;
        ai.IsLookTargetAsSignal += () => Looks++;
        busyUntil = Clock.Time + (float)rng.NextDouble();
    }

    private void OnArrived()
    {
        Arrivals++;
        busyUntil = Clock.Time + 0.5f + (float)rng.NextDouble();
    }

    protected override void Update()
    {
        var nav = NavMesh.Data;
        if (nav is null || about.MoveControl is not { } move || move.IsFallBack || Clock.Time < busyUntil) return;
        if (crouching)
        {
            move.IsCrouch = false;
            crouching = false;
        }
        if (ai.State == AIStateControl.Resumed) return;
        int roll = rng.Next(10);
        if (roll == 0)
        {
            Falls++;
            about.Character!.FallBackAndGetUp();
            busyUntil = Clock.Time + 4f;
        }
        else if (roll == 1)
        {
            Crouches++;
            move.IsCrouch = true;
            crouching = true;
            ai.TypeMove = MovementType.Walk;
            ai.SetTarget(Near(nav, 4f));
            busyUntil = Clock.Time + 3f;
        }
        else if (roll == 2)
        {
            var look = new SceneObject("look").Transform;
            look.Position = Transform.Position + MathX.Euler(0f, rng.Next(0, 360), 0f).Rotate(Vector3.UnitZ) * 3f;
            ai.LookAtTarget(look);
            Destroy(look.SceneObject, 4f);
            busyUntil = Clock.Time + 1.5f;
        }
        else
        {
            ai.TypeMove = roll < 6 ? MovementType.Walk : MovementType.Run;
            ai.SetTarget(WalkersDemo.RandomPoint(rng, nav));
        }
    }

    private Vector3 Near(NavMeshData nav, float radius)
    {
        for (int k = 0; k < 20; k++)
        {
            var p = Transform.Position + new Vector3((float)rng.NextDouble() * 2 - 1, 0f, (float)rng.NextDouble() * 2 - 1) * radius;
            if (nav.IsWalkable(p)) return p;
        }
        return Transform.Position;
    }
}

/// <summary>Keeps the walkers in view: looks at their middle from a street-corner height.</summary>
public sealed class DemoCamera : Behaviour
{
    public List<DemoWalker> Walkers = [];

    protected override void LateUpdate()
    {
        if (Walkers.Count == 0) return;
        var first = Walkers[0].Transform.Position;
        var target = first + new Vector3(0f, 1.2f, 0f);
        var want = first + new Vector3(-4.5f, 3f, -5.5f);
        Transform.Position = Vector3.Lerp(Transform.Position, want, MathX.Clamp01(Clock.DeltaTime * 2f));
        Transform.LookAt(target);
    }
}
