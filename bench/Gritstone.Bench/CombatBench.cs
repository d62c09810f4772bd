/*
 * Measures CPU time and allocation per frame of a lasting gunfight. Run builds the city and the
 * combat services, then places a shooter, a target and a listener for each index, and drives
 * everything through its local Step, first for the warm-up and then for the measured frames. The
 * triggers are pulled once, in the first step, and stay held. Listeners count the shots through
 * the Shoots event, and Run subtracts the counts taken after the warm-up.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;

namespace Gritstone.Bench;

/// <summary>
/// Fifty armed characters in the generated city, each pulling the trigger twice a second at a target across the
/// street (pistols; every fifth a shotgun, held back by its own pause): rays, pellets, hits, the impact pool,
/// fifty listeners hearing every shot, and the targets' health bars. Whole frames, one thread.
/// </summary>
internal static class CombatBench
{
    // The warm-up is long enough for every pooled impact copy to have played once (its particle buffer grows then).
    private const int Shooters = 50, WarmupFrames = 1800, MeasuredFrames = 900;

    /// <summary>
    /// Shots rises with each Shoots event wherever it was fired; Heard rises only when
    /// CheckDistance accepts the shooter. ShootCtrlSctN.Instance must exist by the time Start runs.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public int Heard, Shots;
        private Action<SceneObject>? onShot;

        protected override void Start()
        {
            onShot = OnShot;
            ShootCtrlSctN.Instance!.Shoots += onShot;
        }

        private void OnShot(SceneObject shooter)
        {
            Shots++;
            if (ShootCtrlSctN.Instance!.CheckDistance(Transform, shooter.Transform)) Heard++;
        }
    }

    public static void Run(BenchTable _)
    {
        using var world = new World();
        world.MakeCurrent();
        GameStatics.Reset();
        Application.Random = new Random(5);
        CityBuilder.RegisterTemplates();
        var city = CityBuilder.Build();
        var data = city.GetComponent<CityScene>()!.Data;
        CombatKit.BuildServices();
        var host = new HeadlessHost(world);
        host.Frame();

        var guns = new List<WeapScrN>();
        var targets = new List<HealScr>();
        var listeners = new List<Listener>();
        // Sorted mostly by X, with Y deciding between equal ones, so the places don't depend on
        // the order in which the junctions are stored.
        var junctions = data.Junctions.OrderBy(j => j.Surface.Center.X * 7919 + j.Surface.Center.Y).ToList();
        for (int i = 0; i < Shooters; i++)
        {
            var c = junctions[i % junctions.Count].Surface.Center;
            // Integer division: when the junctions run out, the next round stands 2.5 m further
            // along. With 20 junctions, shooter 23 would use junction 3 with a side of 2.5.
            float side = (i / junctions.Count) * 2.5f;
            var at = new Vector3(c.X - 4f + side, data.GroundHeight, c.Y - 4f);
            var target = Target(at + new Vector3(8f, 0, 3f), i);
            targets.Add(target);
            guns.Add(Shooter(at, target.Transform, i % 5 == 4 ? WeaponsKinds.DefaultShotgun : WeaponsKinds.DefaultPistol, i));
            var ear = new SceneObject("Listener " + i);
            // Ears stand 40 m away in Z and from -30 to +19 m in X, so each is 40 to 50 m from its
            // own shooter.
            ear.Transform.Position = at + new Vector3(-30f + i, 0, 40f);
            listeners.Add(ear.AddComponent<Listener>());
        }
        host.Frame();
        // The weapon is chosen first because PW is used straight after. Unlimited ammunition keeps
        // the guns firing through all 2700 frames.
        foreach (var w in guns) { w.ChooseWeapon(w.data!.AvailableWeapons[0].SubType); w.PW!.Init(500); w.PW.SetUnlimitAmmo = true; }

        int frame = 0;
        void Step()
        {
            frame++;
            // Each shooter holds the trigger: the guns' own pauses set the rate (pistols twice a second).
            for (int i = 0; i < guns.Count; i++)
            {
                if (frame == 1) guns[i].ShootWorkaround(true);
            }
            // Once every 60 frames, targets under half health are refilled: with a Health of 100,
            // those below 50.
            if (frame % 60 == 0)
                foreach (var t in targets) if (t.HP < t.Health / 2) t.SetMaxHP();
            host.Frame();
        }

        for (int i = 0; i < WarmupFrames; i++) Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Every listener receives the same events, so the first one's Shots stands for the total.
        int shotsBefore = listeners[0].Shots;
        int heardBefore = listeners.Sum(l => l.Heard);
        var times = new double[MeasuredFrames];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int allocating = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            long t = ThreadCpuClock.Now();
            Step();
            times[i] = ThreadCpuClock.MillisecondsSince(t);
            // Counts the frames that allocated anything on this thread, which tells a steady
            // trickle from a few large bursts.
            if (GC.GetAllocatedBytesForCurrentThread() > b) allocating++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        double median = times[times.Length / 2], p90 = times[(int)(times.Length * 0.9)];
        int shots = listeners[0].Shots - shotsBefore;
        // Game time at 60 frames a second: 900 frames are 15 s, so the rates below don't depend on
        // the machine's speed. One shot can add up to 50 to the heard sum, one for each listener.
        double seconds = MeasuredFrames / 60.0;
        Console.WriteLine(FormattableString.Invariant(
            $"combat: shooters={Shooters} ms_per_frame={median:F3} bytes_per_frame={Math.Round(bytes / (double)MeasuredFrames):F0}"));
        Console.WriteLine(FormattableString.Invariant(
            $"combat: p90_ms={p90:F3} hits_per_second={shots / seconds:F1} heard_per_second={(listeners.Sum(l => l.Heard) - heardBefore) / seconds:F0} frames_allocating={allocating}/{MeasuredFrames}"));
    }


    private static WeapScrN Shooter(Vector3 at, Transform target, WeaponsKinds kind, int i)
    {
        var go = new SceneObject("Shooter " + i);
        // Kept inactive until the aim target and the random source are set, so the components
        // don't wake without them. The seed 100 + i gives each shooter its own repeatable
        // sequence.
        go.SetActive(false);
        go.Transform.Position = at;
        var store = go.AddComponent<WeapDatN>();
        var w = go.AddComponent<WeapScrN>();
        w.AimTarget = target;
        w.Random = new Random(100 + i);
        go.SetActive(true);
        var gun = CombatKit.AddGun(store, kind)!;
        gun.EnableAudio = false;
        return w;
    }

    private static HealScr Target(Vector3 at, int i)
    {
        var go = new SceneObject("Target " + i) { Tag = "AI" };
        go.SetActive(false);
        go.Transform.Position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        // Centred at half its height of 1.8, so the capsule stands on the ground at the object's
        // position.
        capsule.Center = new Vector3(0, 0.9f, 0);
        var h = go.AddComponent<HealScr>();
        h.Health = 100;
        go.SetActive(true);
        h.SetMaxHP();
        CombatKit.AddUnitBar(go);
        return h;
    }
}
