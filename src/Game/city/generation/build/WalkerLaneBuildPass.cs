using Engine;

namespace Game;

/// <summary>Makes the walker lanes' registry and the police spawn points it sends police from.</summary>
internal sealed class WalkerLaneBuildPass : ICityBuildPass
{
    public void Run(CityBuildContext ctx)
    {
        var d = ctx.Data;
        // The registry reads its data when it wakes, so it is filled before it is switched on.
        var walkers = new SceneObject("WalkerLanes");
        walkers.SetActive(false);
        walkers.Transform.SetParent(ctx.Parent, false);
        var police = ctx.Points("PoliceSpawns", "PoliceSpawn_", d.PoliceSpawns);
        var mtl = walkers.AddComponent<MTLCtrlN>();
        mtl.lanes = d.WalkerLanes;
        mtl.points = police.Children.ToList();
        walkers.SetActive(true);
    }
}
