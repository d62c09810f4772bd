using Engine;

namespace Gritstone;

/// <summary>
/// Gives the memory of a game scene's loading back to the system once, when its navigation mesh arrives: the city's
/// build and the mesh's bake leave tens of megabytes of large buffers the collector would otherwise keep committed
/// for the whole game. One blocking collection (about 0.1 s) at the end of the loading, in the window only. Once a
/// game scene has drawn its first frame, the pixels of the interface pictures it has not shown are set aside until
/// they are.
/// </summary>
internal sealed class HeapTrim(World world)
{
    private NavMeshData? trimmedFor;
    private Scene? picturesSetAsideIn;
    private int gameTicks;

    public void BeforeTick()
    {
        var scene = world.Scenes.Active;
        bool game = scene.BuildIndex == Game.SceneLoadAnalytics.GameScene;
        // The second tick of the scene comes after its first frame was drawn, so what the HUD shows is on the GPU.
        if (game && !ReferenceEquals(scene, picturesSetAsideIn) && ++gameTicks >= 2)
        {
            picturesSetAsideIn = scene;
            gameTicks = 0;
            Game.GameSprites.SetAsideUnshown();
        }
        var nav = world.Services.Get<NavMeshData>();
        if (nav is null || ReferenceEquals(nav, trimmedFor) || !game) return;
        trimmedFor = nav;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
