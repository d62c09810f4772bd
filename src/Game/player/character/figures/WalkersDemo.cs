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
