using System.Numerics;
using Engine;
using Game;

namespace Gritstone.Bench;

/// <summary>The game booted for the walking benchmarks: in-memory services, adverts answered at once, a fixed seed.</summary>
internal static class WalkWorld
{
    /// <summary>The game on <paramref name="store"/>, or an in-memory store.</summary>
    public static World Create(string dataDir, IPreferenceStore? store = null)
    {
        var world = new World();
        world.Services.Set(store ?? new MemoryPreferenceStore());
        world.Services.Set<IAnalyticsSink>(new MemoryAnalyticsSink());
        world.Services.Set<IAdHost>(new DesktopAdHost(new DesktopAdSettings { AnswerAtOnce = true }));
        Application.DataPath = dataDir;
        Application.Random = new Random(7);
        GameEntry.Install(world);
        return world;
    }
}

/// <summary>The move stick a benchmark script pushes.</summary>
internal sealed class ScriptedStick : IMoveStick
{
    public Vector2 PublicMotion { get; set; }
}
