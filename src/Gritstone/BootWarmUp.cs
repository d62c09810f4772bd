using System.Numerics;
using Engine;
using Game;

namespace Gritstone;

/// <summary>
/// Compiles the city's build and the physics set-up on a spare core while the window opens and the menu runs:
/// a small throwaway city in a world of its own, so the game's loading steps and first frame find that code ready.
/// On another core the template files are checked (nothing built), which compiles their reading and fills the
/// reader's per-type caches that the game scene's builders then find ready.
/// </summary>
public static class BootWarmUp
{
    public static void Start()
    {
        new Thread(() => Run()) { IsBackground = true, Name = "warm-up" }.Start();
        new Thread(() => ReadTemplates()) { IsBackground = true, Name = "warm-up templates" }.Start();
    }

    /// <summary>Reads every template file as the template lint does; what went wrong, if anything.</summary>
    public static Exception? ReadTemplates()
    {
        try
        {
            using var world = new World();
            world.MakeCurrent();
            foreach (var path in TemplateLoader.Paths()) TemplateLoader.Check(path);
            BootTrace.Mark("templates read");
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    /// <summary>Builds and drops the small city; what went wrong, if anything (only time is lost: the game builds and reports as ever).</summary>
    public static Exception? Run()
    {
        try
        {
            using var world = new World();
            world.Services.Set(CitySize.Small);
            world.MakeCurrent();
            var city = CityBuilder.Build(CityGenerator.Generate(CitySize.ForWorld(CityGenerator.LoadConfig())));
            Physics.Raycast(new Vector3(0f, 50f, 0f), -Vector3.UnitY, 100f);
            // A crate dropped on the city and a look at it: the step and the gathering of what a camera draws.
            var crate = new SceneObject("WarmUpCrate");
            crate.Transform.Position = city.Transform.Position + new Vector3(0f, 30f, 0f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>();
            var eye = new SceneObject("WarmUpCamera");
            eye.Transform.Position = crate.Transform.Position + new Vector3(0f, 2f, -6f);
            var cam = eye.AddComponent<Camera>();
            for (int i = 0; i < 3; i++) world.Tick(1.0 / 60.0);
            new RenderGather().Gather(RenderRegistry.Of(world), cam);
            BootTrace.Mark("warm-up done");
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }
}
