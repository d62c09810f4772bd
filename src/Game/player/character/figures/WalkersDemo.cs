using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// People walking and running paths over the navigation mesh, turning, crouching, falling and
/// getting up, seen from about the game camera's distance: on the generated city (--demo walkers)
/// or on a small block of streets (tests).
/// </summary>
public static class WalkersDemo
{
    public const float BlocksSize = 80f;

    /// <summary>Runs the demo instead of the game: one scene with the clock, the city and the walkers.</summary>
    public static void Install(World world)
    {
        world.MakeCurrent();
        GameStatics.Reset();
        world.Scenes.Register(0, "Walkers", BuildCityScene);
        world.Scenes.LoadNow(0);
    }

    private static IEnumerable<float>? BuildCityScene(Scene scene)
    {
        new SceneObject("Clock").AddComponent<TmngrScr>();
        var city = CityBuilder.Build();
        var cityScene = city.GetComponent<CityScene>();
        var data = cityScene.IsAlive() ? cityScene.Data : null;
        var director = new SceneObject("Walkers").AddComponent<WalkersDirector>();
        if (data is not null)
        {
            var c = data.Bounds.Center;
            director.Focus = new Vector3(c.X, data.GroundHeight, c.Y);
            director.Area = (new Vector2(data.Bounds.MinX, data.Bounds.MinZ), new Vector2(data.Bounds.MaxX, data.Bounds.MaxZ));
        }
        return null;
    }

    /// <summary>A small square of four blocks with kerbs round the edge, and the walkers on it.</summary>
    public static WalkersDirector BuildBlocks(int walkers = 12, int seed = 5)
    {
        var rng = new Random(seed);
        float size = BlocksSize;
        var ground = Primitives.Create(PrimitiveType.Cube, "Ground", new Color(0.36f, 0.37f, 0.38f));
        ground.Transform.Position = new Vector3(size / 2, -0.5f, size / 2);
        ground.Transform.LocalScale = new Vector3(size, 1f, size);
        ground.AddComponent<BoxCollider>();
        for (float bx = 8; bx + 16 <= size; bx += 26)
            for (float bz = 8; bz + 16 <= size; bz += 26)
            {
                float h = 6f + (float)rng.NextDouble() * 14f;
                var b = Primitives.Create(PrimitiveType.Cube, "Block", new Color(0.55f + 0.2f * (float)rng.NextDouble(), 0.5f, 0.45f));
                b.Transform.Position = new Vector3(bx + 8, h / 2, bz + 8);
                b.Transform.LocalScale = new Vector3(16f, h, 16f);
                b.AddComponent<BoxCollider>();
            }
        // low kerbs round the edge keep anyone who turns wide from stepping off the world
        foreach (var (centre, scale) in new[]
        {
            (new Vector3(size / 2, 0.5f, -0.25f), new Vector3(size, 1f, 0.5f)), (new Vector3(size / 2, 0.5f, size + 0.25f), new Vector3(size, 1f, 0.5f)),
            (new Vector3(-0.25f, 0.5f, size / 2), new Vector3(0.5f, 1f, size)), (new Vector3(size + 0.25f, 0.5f, size / 2), new Vector3(0.5f, 1f, size)),
        })
        {
            var wall = Primitives.Create(PrimitiveType.Cube, "Kerb", new Color(0.6f, 0.6f, 0.58f));
            wall.Transform.Position = centre;
            wall.Transform.LocalScale = scale;
            wall.AddComponent<BoxCollider>();
        }
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);
        RenderSettings.Sun = sun.AddComponent<Light>();
        var director = new SceneObject("Walkers").AddComponent<WalkersDirector>();
        director.Count = walkers;
        director.Seed = seed;
        director.Focus = new Vector3(29f, 0f, 29f); // a crossing
        director.Radius = size / 2;
        return director;
    }
}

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
            var p = Focus + new Vector3((float)rng.NextDouble() * 2 - 1, 0f, (float)rng.NextDouble() * 2 - 1) * radius;
            if (nav.SamplePosition(p with { Y = Focus.Y }, out var hit, 3f) && nav.IsWalkable(hit.position)) return hit.position;
        }
        return nav.SamplePosition(Focus, out var near, 60f) ? near.position : Focus;
    }
}

/// <summary>A demo walker: walks or runs to random points, and now and then crouches, turns to look, or falls.</summary>
public sealed class DemoWalker : Behaviour
{
    public int Seed;
    public WalkersDirector? Director;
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
        if (nav is null || Director is null || about.MoveControl is not { } move || move.IsFallBack || Clock.Time < busyUntil) return;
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
            ai.SetTarget(Director.RandomPoint(rng, nav, Director.Radius));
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

/// <summary>Follows the first walker from behind and above, at about the game camera's distance.</summary>
public sealed class DemoCamera : Behaviour
{
    public List<DemoWalker> Walkers = [];

    protected override void LateUpdate()
    {
        if (Walkers.Count == 0) return;
        var t = Walkers[0].Transform;
        var target = t.Position + new Vector3(0f, 1.1f, 0f);
        var back = t.Forward;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-4f ? Vector3.Normalize(back) : Vector3.UnitZ;
        var want = t.Position - back * 6f + new Vector3(0f, 3f, 0f);
        Transform.Position = Vector3.Lerp(Transform.Position, want, MathX.Clamp01(Clock.DeltaTime * 1.5f));
        Transform.LookAt(target);
    }
}
