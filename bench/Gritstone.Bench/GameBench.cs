using System.Numerics;
using Engine;
using Game;

namespace Gritstone.Bench;

/// <summary>
/// The whole game scene headless on the real city as a player has it with a side mission running: the population at
/// 3 stars (up to 10 walkers, 20 officers and 20 gang members times the scale, the game's own 20 cars), the street
/// giver's mission taken at its zone with the Accept button and taken again whenever it ends, the player walking a slow
/// square with the keys between. Each scale is timed over 3,600 frames in the thread's CPU time after a warm-up that
/// lasts until the runtime has compiled the hot code (<see cref="JitSettle"/>), then 900 more are profiled by phase.
/// </summary>
internal static class GameBench
{
    private const int WarmupFrames = 900, MeasuredFrames = 3600, ProfiledFrames = 900, StreetGiver = 0;

    public static void Run(BenchTable table)
    {
        // GRITSTONE_GAME_SCALES=10 (a comma list) runs only those.
        var only = (Environment.GetEnvironmentVariable("GRITSTONE_GAME_SCALES") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (int scale in new[] { 1, 10 })
            if (only.Length == 0 || only.Contains(scale.ToString(System.Globalization.CultureInfo.InvariantCulture))) RunOnce(table, scale);
    }

    private static void RunOnce(BenchTable table, int scale)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gritstone-game-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = WalkWorld.Create(dir);
            Screen.Width = 1280;
            Screen.Height = 720;
            var wall = new SteppedWallClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
            WallClock.Source = wall;
            var host = new HeadlessHost(world);
            world.DrawsNothing = true;
            if (!host.RunUntil(() => PlCtrl.I && CopContrlN.Instance && world.Scenes.Active.BuildIndex == 2, 20_000))
                throw new InvalidOperationException("the game scene was not reached");
            host.Frame();
            host.Frame();
            var people = WMetaCtrlN.I!;
            var police = CopContrlN.Instance!;
            var gangs = BandContrl.Instance!;
            var traffic = TStraffSpawnItN.I!;
            PopulationBench.SetBudgets(scale, people, police, gangs);
            police.Stars = 3;
            police.freezeStarTimer = true;
            // The officers shoot at the player; one who cannot fall keeps the mission running through the whole stretch.
            if (PlScrN.Info?.LifeControl is { } life) life.isInvulnerable = true;
            host.Frame();
            var giver = SceneObject.FindObjectsOfType<OSMQuestGiver>().First(g => g.Info.ID == StreetGiver);
            var me = giver.Transform.Position;
            var order = Enumerable.Range(0, gangs.BanditStartPoints.Length)
                .OrderBy(i => Vector3.DistanceSquared(gangs.BanditStartPoints[i].Position, me)).ToArray();
            for (int k = 0; k < 400 && gangs.livedBandits.Count < gangs.MaxBandits - 1 && order.Length > 0; k++)
            {
                TmngrScr.FPS = 61;
                gangs.GenerateBands(1, false, k % 5 == 0, order[k % order.Length]);
            }

            var player = new MissionPlayer(giver, wall);
            var settle = new JitSettle(WarmupFrames, maxFrames: 12_000);
            do player.Frame(host); while (!settle.Settled());
            long heapStart = JitSettle.CollectedHeap();
            var times = new double[MeasuredFrames];
            var tally = new InPlayTally();
            int running = 0, startsBefore = player.Starts;
            for (int i = 0; i < MeasuredFrames; i++)
            {
                player.Script();
                long t0 = ThreadCpuClock.Now();
                host.Frame();
                times[i] = ThreadCpuClock.Milliseconds(t0, ThreadCpuClock.Now());
                tally.Add();
                if (MissionPlayer.Running) running++;
            }
            long heapEnd = GC.GetTotalMemory(true);
            Array.Sort(times);
            double median = times[times.Length / 2], p90 = times[(int)(times.Length * 0.9)];
            string name = $"game: scale={scale}";
            table.Group = "game";
            table.Add($"the game with a side mission, scale {scale}", median, p90, times.Length, scale == 1 ? 1.0 : 5.0);
            Console.WriteLine($"{name} ms_per_frame={median:0.000} p90_ms={p90:0.000} heap_start_mb={heapStart / 1048576.0:0.0} heap_end_mb={heapEnd / 1048576.0:0.0} warmup_frames={settle.Frames} clock={(ThreadCpuClock.IsThreadTime ? "thread_cpu" : "wall")}");
            int n = MeasuredFrames;
            Console.WriteLine($"{name} in_play_avg {tally}" +
                $" mission={player.Kind} mission_running_frames={running}/{n} mission_starts={player.Starts - startsBefore} stars={police.Stars}");

            var profile = new FrameProfile();
            world.Profile = profile;
            long profiledNs = 0;
            for (int i = 0; i < ProfiledFrames; i++)
            {
                player.Script();
                long t0 = ThreadCpuClock.Now();
                host.Frame();
                profiledNs += ThreadCpuClock.Now() - t0;
            }
            world.Profile = null;
            Console.WriteLine($"{name} {PhaseSplit.Describe(profile, ProfiledFrames, profiledNs / 1e6 / ProfiledFrames)}");
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Keeps the street giver's mission running as a player would: set down by the giver, walks into its zone with W,
    /// taps Accept; while it runs, walks a slow square about the giver with the keys. A giver cooling down after a
    /// finished mission is waited out by moving the wall clock.
    /// </summary>
    private sealed class MissionPlayer(OSMQuestGiver giver, SteppedWallClock wall)
    {
        private IEnumerator<int>? steps;
        private int frame;

        public int Starts { get; private set; }
        public string Kind { get; private set; } = "none";

        public static bool Running => QuestKosiliCtrl.I.IsAlive() && QuestKosiliCtrl.I!.haveMission;

        public void Frame(HeadlessHost host)
        {
            Script();
            host.Frame();
        }

        /// <summary>This frame's input; the script's own planning is left out of the frame's time.</summary>
        public void Script()
        {
            frame++;
            Input.BeginFrame();
            if (steps is null || !steps.MoveNext())
            {
                steps = Running ? Pace().GetEnumerator() : Take().GetEnumerator();
                steps.MoveNext();
            }
        }

        private static Transform Player => PlScrN.Info!.TF;

        private static void Face(float yaw)
        {
            if (FreeLookCam.I.IsAlive()) FreeLookCam.I!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }

        private IEnumerable<int> Pace()
        {
            // Ten seconds a side, walking, then looks again whether the mission still runs.
            Face(frame / 600 * MathF.PI / 2);
            for (int i = 0; i < 600 && Running; i++)
            {
                Input.SetKey(KeyCode.W, i % 600 < 300);
                yield return 0;
            }
            Input.SetKey(KeyCode.W, false);
        }

        private IEnumerable<int> Take()
        {
            Input.SetKey(KeyCode.W, false);
            if (giver.Info.State == OSMQuestGiverState.Wait) wall.Advance(giver.Info.CooldownLeft(wall.UtcNow) + TimeSpan.FromSeconds(2));
            for (int i = 0; i < 180 && giver.Info.State != OSMQuestGiverState.Ready; i++) yield return 0;
            var panel = SceneObject.FindObjectsOfType<OSMQuestGiverUI>().Single();
            var g = giver.Transform.Position;
            var fwd = giver.Transform.Forward;
            fwd = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z));
            var from = g + fwd * 7f;
            Player.SetPositionAndRotation(new Vector3(from.X, Player.Position.Y, from.Z), MathX.LookRotation(-fwd, Vector3.UnitY));
            yield return 0;
            for (int i = 0; i < 8 * 60 && !panel.IsOpen; i++)
            {
                var to = g - Player.Position;
                Face(MathF.Atan2(to.X, to.Z));
                Input.SetKey(KeyCode.W, true);
                yield return 0;
            }
            Input.SetKey(KeyCode.W, false);
            if (!panel.IsOpen) yield break;
            for (int i = 0; i < 30; i++) yield return 0;
            var accept = MyHelper.FindChild(panel.Transform, "Accept");
            if (accept is null || !accept.SceneObject.ActiveInHierarchy) yield break;
            Canvas.LayoutAll();
            Input.SetFinger(0, ((RectTransform)accept).WorldRect.Center);
            yield return 0;
            Input.ReleaseFinger(0);
            yield return 0;
            yield return 0;
            if (Running && OSMMissionControl.mission is { } m)
            {
                Starts++;
                Kind = m.Info.TypeMission.ToString();
            }
        }
    }
}
