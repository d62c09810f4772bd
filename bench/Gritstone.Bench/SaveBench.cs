using System.Diagnostics;
using Engine;
using Game;

/// <summary>A full save and a full load of every record of the player save.</summary>
internal static class SaveBench
{
    public const double TargetMs = 5.0;

    public static bool Run(IPreferenceStore? store = null, string label = "memory store")
    {
        using var world = new World();
        world.Services.Set(store ?? new MemoryPreferenceStore());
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

        double save = Median(StaticData.SavePlayerData);
        double load = Median(StaticData.LoadPlayerData);
        Console.WriteLine($"save.full ({label}): median {save:F4} ms (target <= {TargetMs} ms)");
        Console.WriteLine($"save.load ({label}): median {load:F4} ms (target <= {TargetMs} ms)");
        return save <= TargetMs && load <= TargetMs;
    }

    private static double Median(Action action, int runs = 201)
    {
        for (int i = 0; i < 20; i++) action();
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[runs / 2];
    }
}
