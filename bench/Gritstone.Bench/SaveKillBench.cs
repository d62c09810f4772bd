using System.Diagnostics;
using Engine;
using Microsoft.Data.Sqlite;

namespace Gritstone.Bench;

/// <summary>
/// The built game killed with SIGKILL at random moments while it autosaves, over and over on the same save:
/// after each kill the save must open, pass the full integrity check, hold its values and nothing may be moved
/// aside. Also the start-up time with the save locked by another program.
/// </summary>
internal static class SaveKillBench
{
    private const int Runs = 200;
    private const string Mark = "SaveKillMark";

    private sealed class Tally
    {
        public int Runs, Torn, Lost, MovedAside, MidSave, Saved;
        public readonly List<double> KillMs = [];
    }

    public static void Run(BenchTable table)
    {
        var dll = GameDll();
        var root = Path.Combine(Path.GetTempPath(), "gritstone-save-kill-" + Guid.NewGuid().ToString("N"));
        var tally = new Tally();
        var clock = Stopwatch.StartNew();
        try
        {
            // A few lanes side by side, each killing the game over and over on its own save.
            int lanes = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
            Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
            {
                var data = Path.Combine(root, "lane" + lane);
                var rnd = new Random(1000 + lane);
                var seed = new SqlitePreferenceStore(data);
                seed.SetString("Money", "4321");
                seed.SetInt(Mark, 0);
                seed.Save();
                for (int run = lane; run < Runs; run += lanes) KillOnce(dll, data, rnd, run, tally);
            });
            tally.MovedAside = Directory.GetFiles(root, SqlitePreferenceStore.FileName + ".corrupt-*", SearchOption.AllDirectories).Length;
            Console.WriteLine($"save-kill: runs={tally.Runs} torn={tally.Torn} lost={tally.Lost} moved_aside={tally.MovedAside}");
            tally.KillMs.Sort();
            Console.WriteLine($"save-kill: {tally.MidSave} kills left a save half-written (a journal on disk, rolled back at the next open), " +
                              $"{tally.Saved} saves had committed, {tally.Runs - tally.KillMs.Count} kills at a random moment of the run; {clock.Elapsed.TotalSeconds:0} s in all");
            StartUpWithLockedSave(dll, Path.Combine(root, "locked"), table);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    // What the game's first save writes besides the money: every record, the version and the tutorial flag.
    private static readonly string[] GameKeys =
    [
        "OpenWeapons", "CountAmmoWeapons", "PlayerHealth", "PlayerArmor", "HealthPackage", "ArmorPackage", "Music", "Sound",
        "QuestGiverTimers", "WardrobeClothes", "ClothesOnHero", "VersionGame", "Tutorial",
    ];

    private static void KillOnce(string dll, string data, Random rnd, int run, Tally tally)
    {
        var file = Path.Combine(data, SqlitePreferenceStore.FileName);
        // An autosave that changes nothing writes nothing; without the game's own keys its first save is a real one.
        var prep = new SqlitePreferenceStore(data);
        foreach (var key in GameKeys) prep.DeleteKey(key);
        prep.SetInt(Mark, run);
        prep.Save();

        var before = File.GetLastWriteTimeUtc(file);
        var journal = file + "-journal";
        bool aimed = run % 4 != 3;
        var clock = Stopwatch.StartNew();
        using var p = Start(dll, "--headless", "--frames", "2000000000", "--data-dir", data);
        double delay;
        if (aimed)
        {
            // Kill at a random moment of the save's transaction: from its journal's birth to a little past its commit.
            while (!File.Exists(journal) && File.GetLastWriteTimeUtc(file) == before && !p.HasExited && clock.Elapsed.TotalSeconds < 60) Thread.Sleep(0);
            delay = rnd.NextDouble() * 30;
        }
        else delay = rnd.NextDouble() * 4000; // a random moment of the whole run: start-up, loading, playing
        var from = clock.Elapsed.TotalMilliseconds;
        while (clock.Elapsed.TotalMilliseconds - from < delay) Thread.SpinWait(50);
        if (!p.HasExited) p.Kill();
        p.WaitForExit();
        var leftJournal = new FileInfo(journal);
        bool midSave = leftJournal.Exists && leftJournal.Length > 0;

        bool whole = IsWhole(file);
        var store = new SqlitePreferenceStore(data);
        // A save is all or nothing: every game key or none of them.
        int present = GameKeys.Count(store.HasKey);
        if (present != 0 && present != GameKeys.Length) whole = false;
        bool kept = store.IsPersistent && store.GetString("Money") == "4321" && store.GetInt(Mark, -1) == run;
        lock (tally)
        {
            tally.Runs++;
            if (!whole) tally.Torn++;
            if (!kept) tally.Lost++;
            if (midSave) tally.MidSave++;
            if (present == GameKeys.Length) tally.Saved++;
            if (aimed) tally.KillMs.Add(delay);
        }
    }

    /// <summary>How long a run of one frame takes when another program holds the save locked, against a free one.</summary>
    private static void StartUpWithLockedSave(string dll, string data, BenchTable table)
    {
        var seed = new SqlitePreferenceStore(data);
        seed.SetString("Money", "4321");
        seed.Save();
        double Once()
        {
            var sw = Stopwatch.StartNew();
            using var p = Start(dll, "--headless", "--frames", "1", "--data-dir", data);
            p.WaitForExit();
            return sw.Elapsed.TotalMilliseconds;
        }
        var free = Enumerable.Range(0, 3).Select(_ => Once()).Order().ToList();
        using var holder = new SqliteConnection($"Data Source={seed.FilePath};Pooling=False");
        holder.Open();
        using (var cmd = holder.CreateCommand()) { cmd.CommandText = "BEGIN EXCLUSIVE"; cmd.ExecuteNonQuery(); }
        var locked = Enumerable.Range(0, 3).Select(_ => Once()).Order().ToList();
        table.Group = "save";
        table.Add("start-up to the first frame and quit, save free (process)", free[1], free[2], free.Count, 1500);
        table.Add("start-up to the first frame and quit, save locked (process)", locked[1], locked[2], locked.Count, 1500);
    }

    private static Process Start(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static string GameDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Gritstone.slnx"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("repository root not found");
        var dll = Path.Combine(dir.FullName, "src", "Gritstone", "bin", "Release", "net10.0", "Gritstone.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"the game was not built in Release: {dll}");
        return dll;
    }

    /// <summary>Whether the SQLite file passes its own integrity check (a file that cannot be opened does not).</summary>
    internal static bool IsWhole(string file)
    {
        try
        {
            using var db = new SqliteConnection($"Data Source={file};Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            return cmd.ExecuteScalar() as string == "ok";
        }
        catch (SqliteException) { return false; }
    }
}
