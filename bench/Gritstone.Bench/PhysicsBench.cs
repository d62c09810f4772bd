using System.Numerics;
using Engine;

namespace Gritstone.Bench;

/// <summary>A city block of static boxes with cars on wheel colliders, walkers and gunfire rays.</summary>
internal static class PhysicsBench
{
    public static void Register()
    {
        Benchmarks.Add("physics", Run);
        Benchmarks.Add("physics-scale", Scale);
    }

    private static WheelCollider[] Car(Vector3 at, float yaw)
    {
        var root = new SceneObject("Car");
        root.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        var shell = new SceneObject("Shell");
        shell.Transform.SetParent(root.Transform, false);
        shell.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.7f, 4.2f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        rb.CenterOfMass = new Vector3(0, 0.45f, -0.1f);
        var spots = new[] { new Vector3(-0.8f, 0.6f, 1.3f), new Vector3(0.8f, 0.6f, 1.3f), new Vector3(-0.8f, 0.6f, -1.4f), new Vector3(0.8f, 0.6f, -1.4f) };
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("Wheel");
            w.Transform.SetParent(root.Transform, false);
            w.Transform.LocalPosition = spots[i];
            wheels[i] = w.AddComponent<WheelCollider>();
            wheels[i].Radius = 0.35f;
        }
        foreach (var wc in wheels)
        {
            float m = wc.SprungMass, k = m * 100f;
            wc.SuspensionSpring = new JointSpring { Spring = k, Damper = 16f * m, TargetPosition = 0.5f };
            wc.SuspensionDistance = m * 9.81f / (0.5f * k);
            wc.ForceAppPointDistance = 0.45f - 0.6f + 0.35f - 0.03f;
        }
        return wheels;
    }

    private static void Run(BenchTable table)
    {
        table.Group = "physics";
        using var world = new World();
        var pw = PhysicsWorld.Of(world);
        var (Frame, cars, boxes) = City(world, 1);
        for (int i = 0; i < 50; i++) Frame();
        pw.Multithreaded = false;
        table.Measure($"step: 60 cars, 300 capsules, {boxes} boxes, 240 rays", Frame, targetMs: 4.0, warmup: 50, runs: 300);
        pw.Deterministic = false;
        table.Measure("the same, regular (non-deterministic) solver", Frame, targetMs: 0, warmup: 20, runs: 200);
        pw.Multithreaded = true;
        table.Measure("the same, regular solver on worker threads", Frame, targetMs: 0, warmup: 20, runs: 200, wallClock: true);
        pw.Multithreaded = false;
        int grounded = cars.Sum(c => c.Count(w => w.IsGrounded));
        Console.WriteLine($"physics: {grounded} of {cars.Count * 4} wheels on the ground after {pw.StepCount} steps");
    }

    /// <summary>
    /// The same city block scene side by side F times: how the step's cost grows with the bodies and rays.
    /// The four worlds live together and are timed in turns, round after round, in the thread's CPU time, so neither
    /// a change in the machine's load nor the time the thread waits for a core shows in the figures; each factor's
    /// figure is the median of all its timed frames. Beside them, eight separate 1x worlds stepped one after the other:
    /// the same bodies as the 8x world with none of them sharing a broad phase. The headline is the 8x world against
    /// them, the one world's own growth with the same working set; against the single 1x step, which runs with its
    /// data hot in the caches, the 8x step also pays for a working set that no longer fits there.
    /// </summary>
    private static void Scale(BenchTable table)
    {
        table.Group = "physics";
        var ic = System.Globalization.CultureInfo.InvariantCulture;
        int[] factors = [1, 2, 4, 8];
        const int rounds = 9, warmFrames = 10, timedFrames = 40;
        // A throwaway run first, so no factor pays for compiling the step.
        using (var warm = new World())
        {
            var (Frame, _, _) = City(warm, 1);
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 3) Frame();
        }
        int entries = factors.Length + 1, apart = factors.Length;
        var worlds = new World[factors.Length + 8];
        var frames = new Action[entries];
        var labels = new string[entries];
        var times = new List<double>[entries];
        try
        {
            var separate = new Action[8];
            for (int k = 0; k < 8; k++)
            {
                worlds[factors.Length + k] = new World();
                separate[k] = City(worlds[factors.Length + k], 1).frame;
                for (int i = 0; i < 150; i++) separate[k]();
            }
            frames[apart] = () => { foreach (var f in separate) f(); };
            labels[apart] = "eight separate 1x worlds, one after the other";
            times[apart] = [];
            for (int k = 0; k < factors.Length; k++)
            {
                int f = factors[k];
                worlds[k] = new World();
                var (Frame, _, boxes) = City(worlds[k], f);
                frames[k] = Frame;
                labels[k] = $"scale {f}: {60 * f} cars, {300 * f} capsules, {boxes} boxes, {240 * f} rays";
                times[k] = [];
                // Past the settling of the cars and the walkers going to sleep, and past tiered compilation.
                var sw = System.Diagnostics.Stopwatch.StartNew();
                for (int i = 0; i < 150 || sw.Elapsed.TotalSeconds < 1.0; i++) Frame();
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            for (int r = 0; r < rounds; r++)
                for (int k = 0; k < entries; k++)
                {
                    // A few untimed frames bring this world's data back into the caches the others used.
                    for (int i = 0; i < warmFrames; i++) frames[k]();
                    for (int i = 0; i < timedFrames; i++)
                    {
                        long t = ThreadCpuClock.Now();
                        frames[k]();
                        times[k].Add(ThreadCpuClock.MillisecondsSince(t));
                    }
                }
        }
        finally
        {
            foreach (var w in worlds) w?.Dispose();
        }
        var ms = new double[entries];
        for (int k = 0; k < entries; k++)
        {
            var t = times[k];
            t.Sort();
            ms[k] = t[t.Count / 2];
            table.Add(labels[k], ms[k], t[(int)(t.Count * 0.9)], t.Count, 0);
            if (k < factors.Length) Console.WriteLine(string.Format(ic, "physics-scale: factor={0} ms_per_step={1:0.000}", factors[k], ms[k]));
        }
        Console.WriteLine(string.Format(ic, "physics-scale: separate=8 ms_per_step={0:0.000}", ms[apart]));
        Console.WriteLine(string.Format(ic, "physics-scale: eight_to_separate={0:0.00} (at most 1.15 wanted) eight_to_one={1:0.00} separate_to_one={2:0.00} clock={3}",
            ms[apart - 1] / ms[apart], ms[apart - 1] / ms[0], ms[apart] / ms[0], ThreadCpuClock.IsThreadTime ? "thread_cpu" : "wall"));
    }

    /// <summary>
    /// <paramref name="factor"/> copies side by side of a 1 km square of city: 2,000 static boxes, 60 cars down its
    /// streets, 300 walking capsules and 240 gunfire rays. Returns one frame: inputs, rays and a 20 ms step.
    /// </summary>
    private static (Action frame, List<WheelCollider[]> cars, int boxes) City(World world, int factor)
    {
        var rng = new Random(7);
        var cars = new List<WheelCollider[]>();
        var walkers = new List<Rigidbody>();
        var rays = new List<(Vector3 o, Vector3 d)>();
        int boxes = 0;
        const float pitch = 52f;
        for (int copy = 0; copy < factor; copy++)
        {
            float ox = copy * 1040f;
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(ox, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(1000, 1, 1000);

            // 20 x 20 blocks of 5 buildings, streets 12 m wide between 40 m blocks.
            for (int bx = 0; bx < 20; bx++)
                for (int bz = 0; bz < 20; bz++)
                    for (int k = 0; k < 5; k++)
                    {
                        var o = new SceneObject("Building");
                        float x = bx * pitch - 500f + 6f + (float)rng.NextDouble() * 30f;
                        float z = bz * pitch - 500f + 6f + k * 8f;
                        o.Transform.Position = new Vector3(ox + x, 5f, z);
                        o.AddComponent<BoxCollider>().Size = new Vector3(8f + (float)rng.NextDouble() * 4f, 10f, 6f);
                        boxes++;
                    }

            // Cars down the streets along z; walkers on the cross streets.
            for (int i = 0; i < 60; i++)
            {
                float x = (i % 20) * pitch - 500f + 46f + (i / 20) * 3.2f;
                float z = -480f + (i / 20) * 300f;
                cars.Add(Car(new Vector3(ox + x, 0.1f, z), 0f));
            }
            for (int i = 0; i < 300; i++)
            {
                var o = new SceneObject("Walker") { Layer = 10 };
                float x = -500f + (float)rng.NextDouble() * 1000f;
                float z = (i % 20) * pitch - 500f + 47f + (float)rng.NextDouble() * 8f;
                o.Transform.Position = new Vector3(ox + x, 1f, z);
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.3f;
                c.Height = 1.8f;
                var rb = o.AddComponent<Rigidbody>();
                rb.Mass = 70f;
                rb.Constraints = RigidbodyConstraints.FreezeRotation;
                walkers.Add(rb);
            }
            for (int i = 0; i < 240; i++)
                rays.Add((Vector3.Zero, Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, -0.05f, (float)rng.NextDouble() - 0.5f))));
        }

        int frame = 0;
        void Frame()
        {
            world.MakeCurrent(); // the rays below go to this world, whichever world ran last
            frame++;
            foreach (var wheels in cars)
            {
                float steer = MathF.Sin(frame * 0.01f) * 5f;
                for (int i = 0; i < 4; i++)
                {
                    wheels[i].MotorTorque = i >= 2 ? 500f : 0f;
                    if (i < 2) wheels[i].SteerAngle = steer;
                }
            }
            for (int i = 0; i < walkers.Count; i += 7)
            {
                var rb = walkers[i];
                var v = rb.Velocity;
                rb.Velocity = new Vector3(MathF.Sin(frame * 0.02f + i) * 1.5f, v.Y, MathF.Cos(frame * 0.02f + i) * 1.5f);
            }
            int hits = 0;
            for (int i = 0; i < rays.Count; i++)
            {
                var w = walkers[i % walkers.Count];
                if (Physics.Raycast(w.Transform.Position + new Vector3(0, 1.2f, 0), rays[i].d, out _, 100f)) hits++;
            }
            world.Tick(0.02);
        }

        return (Frame, cars, boxes);
    }
}
