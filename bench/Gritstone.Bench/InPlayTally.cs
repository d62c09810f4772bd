using Game;

/// <summary>The people and cars in play summed over the measured frames, printed as averages.</summary>
internal sealed class InPlayTally
{
    private readonly WMetaCtrlN people = WMetaCtrlN.I!;
    private readonly CopContrlN police = CopContrlN.Instance!;
    private readonly BandContrl gangs = BandContrl.Instance!;
    private readonly TStraffSpawnItN traffic = TStraffSpawnItN.I!;
    private double walkers, cops, bandits, cars;
    private int frames;

    public void Add()
    {
        walkers += people.countActivePeople;
        cops += police.livedPolicemans.Count(c => c && c.SceneObject.ActiveInHierarchy);
        bandits += gangs.livedBandits.Count(b => b && b.SceneObject.ActiveInHierarchy);
        cars += traffic.ActiveObjs.Count;
        frames++;
    }

    /// <summary>`walkers=… officers=… gang=… cars=…`, each an average a frame.</summary>
    public override string ToString()
    {
        int n = Math.Max(frames, 1);
        return $"walkers={walkers / n:0.0} officers={cops / n:0.0} gang={bandits / n:0.0} cars={cars / n:0.0}";
    }
}
