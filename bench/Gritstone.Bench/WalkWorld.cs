using System.Numerics;
using Engine;
using Game;

namespace Gritstone.Bench;

/// <summary>The game booted for the walking benchmarks: in-memory services, adverts answered at once, a fixed seed.</summary>
internal static class WalkWorld
{
    /// <summary>The game on <paramref name="store"/>, or an in-memory store.</summary>
    /// <param name="story">a fresh save starts story mission 1, as in the game</param>
    /// <param name="tutorial">a fresh save starts in the tutorial level, as in the game</param>
    public static World Create(string dataDir, IPreferenceStore? store = null, bool story = false, bool tutorial = false)
    {
        var world = new World();
        world.Services.Set(store ?? new MemoryPreferenceStore());
        // The benchmarks measure free roam: no story mission starts by itself.
        if (!story) world.Services.Set(new FreeRoam());
        // The benchmarks measure the city, not the tutorial level a fresh save starts in.
        if (!tutorial) world.Services.Set(new TutorialDone());
        // Counted, not kept: a sink that keeps every event would grow the heap the soak watches.
        world.Services.Set<IAnalyticsSink>(new CountingAnalyticsSink());
        world.Services.Set<IAdHost>(new DesktopAdHost(new DesktopAdSettings { AnswerAtOnce = true }));
        Application.DataPath = dataDir;
        Application.Random = new Random(7);
        GameEntry.Install(world);
        return world;
    }
}

/// <summary>Counts the events reported and keeps none of them.</summary>
internal sealed class CountingAnalyticsSink : IAnalyticsSink
{
    public int Count { get; private set; }
    public void Report(string eventName) => Count++;
}

/// <summary>The move stick a benchmark script pushes.</summary>
internal sealed class ScriptedStick : IMoveStick
{
    public Vector2 PublicMotion { get; set; }
}
