using Engine;
using Game;

namespace Gritstone.Bench;

/// <summary>A full save and a full load of every record of the player save, in memory and on the SQLite store.</summary>
internal static class SaveBench
{
    public const double TargetMs = 5.0;

    public static void Run(BenchTable table)
    {
        table.Group = "save";
        Measure(table, new MemoryPreferenceStore(), "memory store");
        var dir = Path.Combine(Path.GetTempPath(), "gritstone-bench-" + Guid.NewGuid().ToString("N"));
        try { Measure(table, new SqlitePreferenceStore(dir), "SQLite store"); }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    private static void Measure(BenchTable table, IPreferenceStore store, string label)
    {
        using var world = new World();
        world.Services.Set(store);
        world.Services.Set<IAnalyticsSink>(new MemoryAnalyticsSink());
        GameStatics.Reset();
        StaticData.UseLocalData();
        var pd = StaticData.PD;
        pd.Money = 1_234_567;
        pd.CurrentHealth = 80;
        pd.Music = 0.35f;
        foreach (var k in pd.OpenWeapons.Keys.ToArray()) pd.OpenWeapons[k] = 1;
        foreach (var k in pd.CountAmmoWeapons.Keys.ToArray()) pd.CountAmmoWeapons[k] = 250;
        foreach (var k in pd.QuestGiverTimers.Keys.ToArray()) pd.QuestGiverTimers[k] = 638_700_000_000_000_000L + k;
        int n = 0;
        // Change a value each time so that every save has something to write.
        table.Measure($"full save, every record ({label})", () => { pd.Money = ++n; StaticData.SavePlayerData(); }, TargetMs, warmup: 20, runs: 200, wallClock: true);
        table.Measure($"full load, every record ({label})", StaticData.LoadPlayerData, TargetMs, warmup: 20, runs: 200, wallClock: true);
    }
}
