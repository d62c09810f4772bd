using Engine;

namespace Gritstone;

/// <summary>
/// Gives the memory of a game scene's loading back to the system once, when its navigation mesh arrives: the city's
/// build and the mesh's bake leave tens of megabytes of large buffers the collector would otherwise keep committed
/// for the whole game, and the pixels of the interface pictures not shown yet are set aside until they are. One
/// blocking collection (about 0.1 s) at the end of the loading, in the window only.
/// </summary>
internal sealed class HeapTrim(World world)
{
    private NavMeshData? trimmedFor;

    public void BeforeTick()
    {
        var nav = world.Services.Get<NavMeshData>();
        if (nav is null || ReferenceEquals(nav, trimmedFor) || world.Scenes.Active.BuildIndex != Game.SceneLoadAnalytics.GameScene) return;
        trimmedFor = nav;
        Game.GameSprites.SetAsideUnshown();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
