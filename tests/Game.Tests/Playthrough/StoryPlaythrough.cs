using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Playthrough;

/// <summary>
/// The story's steps of the scripted player: story mission 1, Zed's call and story mission 2, played on the game
/// scene only as a player plays them: the move stick under a finger, the car keys, the get-in key, the fire key,
/// the buttons on screen tapped, and game time jumped where the game wants no input (fades, dialogues, the crane).
/// What is on screen and where things stand is read to decide what to press; nothing is called on a mission.
/// </summary>
public static class StoryPlaythrough
{
    private const int StickFinger = 3;

    /// <summary>From the mission's black first frame to its reward: the escape chase waited out from the back seat,
    /// the walk to the escape car and the drive to the checkpoint, the crane scene.</summary>
    public static void PlayStoryMission1(GameRun run)
    {
        Until(run, "story mission 1's chase runs", () => QuestTutorP1.I.IsAlive() && QuestTutorP1.I!.itInitN, 5);
        // The chase drives itself; the player lies in the back until it ends (at the latest after three minutes).
        JumpUntil(run, "the chase has ended and part 2 runs", () => Find<QuestTutorP2>() is not null, QuestTutorP1.ChaseSeconds + 30);
        var p2 = Find<QuestTutorP2>()!;
        var car = p2.targTFn!;
        // Zed walks off while he talks; then the arrow shows the escape car.
        JumpUntil(run, "Zed has walked off and the arrow shows the escape car", () => ArrowOn(car), 30);
        var escape = car.SceneObject.GetComponent<AboutCar>()!;
        GetIn(run, escape);
        DriveTo(run, () => p2.Checkpoint!.Transform.Position, () => Find<QuestTutorP3>() is not null, 30, "the checkpoint");
        // The crane plays its load by itself.
        JumpUntil(run, "story mission 1 is complete", () => Find<QuestTutorMainN>() is null && !QuestKosiliCtrl.I!.haveMission, 60);
    }

    /// <summary>Zed rings once story mission 1 is done: Answer, then each line of the talk skipped with its button.</summary>
    public static void AnswerZedsCall(GameRun run)
    {
        var phone = Find<CellarPhoneUI>()!;
        JumpUntil(run, "Zed's call rings", () => phone.Shown, 40);
        Assert.Equal("Zed", phone.CallerNameText!.Content);
        Tap(run, phone.MobilePhonePanel!.Transform.Find("Answer")!);
        var viewer = DialogViewer.I!;
        var skip = viewer.UIPanelMacroDialog!.Transform.Find("SkipButton")!;
        run.Until("the call has been talked through and story mission 2 waits", () => Find<Quest2MainLineN>() is not null, 90, () =>
        {
            if (viewer.isDialogShow && skip.SceneObject.ActiveInHierarchy) Tap(run, skip); else Frame(run);
        });
    }

    /// <summary>From the start point's arrow to the reward: a car taken from the street and driven to the start point,
    /// Zed picked up and dropped off, the walk after him, cutscene 1, the better car declined, the chase of Tommy's
    /// car, cutscene 2, the hallway fight won by taps and the fire key, cutscene 3.</summary>
    public static void PlayStoryMission2(GameRun run)
    {
        var m = Find<Quest2MainLineN>()!;
        var start = m.TZBeginMission!.Transform;
        Assert.True(ArrowOn(start), "the arrow does not show the start point");
        TakeACar(run);
        DriveAlongRoads(run, () => start.Position, () => m.partID == 1, 90, "the start point");

        // Part 1: Zed boards the car stopped beside him, gets out at the drop zone and walks; the player follows.
        var part1 = m.Part1!;
        var zed = part1.Z!;
        var car = MyCar;
        DriveAlongRoads(run, () => zed.TF.Position, () => Flat(car.TF.Position - zed.TF.Position) < 8f, 60, "Zed");
        Brake(run);
        Until(run, "Zed sits in the player's car", () => part1.ZVEH == car, 20);
        DriveAlongRoads(run, () => part1.TZCar!.Transform.Position, () => part1.TZCutscene!.SceneObject.ActiveSelf, 90, "the drop zone");
        Brake(run);
        Key(run, KeyCode.E);
        Until(run, "the player is out of the car", () => !Me.GetCarControl!.CharInVehicle, 5);
        WalkTo(run, "the player follows Zed", () => part1.TZCutscene!.Transform.Position, () => m.partID == 2, 30);

        // Part 2: cutscene 1 plays by itself; the better car is declined; Tommy's car is chased along its trail.
        JumpUntil(run, "cutscene 1 has played and the better car is offered", () => DialogUp, 60);
        Tap(run, DialogPanel.Find("Card/Cancel")!);
        var part2 = m.Part2!;
        Until(run, "the chase starts with the player at the wheel", () => part2.playerCar.IsAlive() && PlCtrl.I!.CarControl.IsPlayerCar(part2.playerCar), 5);
        Chase(run, part2.runawayCar!, () => m.partID == 3);

        // Part 3: cutscene 2, the fight, cutscene 3.
        var cover = CoverSysReworkedN.Instance!;
        JumpUntil(run, "cutscene 2 has played and the hallway fight runs", () => cover.CurrentMission is { MissionState: HallwayMissionState.PROCESS }, 60);
        WinHallwayFight(run, cover.CurrentMission!);
        JumpUntil(run, "cutscene 3 has played and story mission 2 is complete", () => !m.IsAlive(), 90);
    }

    private static UserDialogMessage.ControllerUserDialogMessage Dialog => UserDialogMessage.ControllerUserDialogMessage.I!;
    private static Transform DialogPanel => Dialog.UIUserDialogMessagePanel!.Transform;
    private static bool DialogUp => Dialog.UIUserDialogMessagePanel!.SceneObject.ActiveInHierarchy;

    /// <summary>The nearest car of the street's traffic, walked up to and taken with the car key.</summary>
    private static void TakeACar(GameRun run)
    {
        var seat = Me.GetCarControl!;
        AboutCar? Nearest() => SceneObject.FindObjectsOfType<AboutCar>()
            .Where(c => c.SceneObject.ActiveInHierarchy && c.AI is TScarsAITraff && c.Details.IsAlive() && !c.Details!.BlockSeat
                && c.LifeControl.IsAlive() && c.LifeControl!.Life > 0f)
            // A moving car runs away from a man on foot: the ones standing (at a light, or braking for him) come first.
            .MinBy(c => Flat(c.TF.Position - MyPosition) + 3f * MathF.Abs(c.Controller.IsAlive() ? c.Controller!.speed : 0f));
        var car = Nearest();
        Assert.True(car is not null, run.Harness.FailureText("a car to take", "no car on the streets"));
        run.Until("the player has taken a car", () => PlCtrl.I!.CarControl.IsPlayerControlled, 90, () =>
        {
            car = Nearest();
            if (seat.targetVeh.IsAlive() && Flat(seat.targetVeh!.TF.Position - MyPosition) < 3.5f)
            {
                // The stick let go, the car key pressed: the player walks to the door and gets in (or the car drives off).
                ReleaseAll(run);
                Key(run, KeyCode.E);
                for (int f = 0; f < 360 && seat.Mode == VisualGetInCar.GetVehicleMode.Seat; f++) Frame(run);
                return;
            }
            Frame(run, () => { if (car.IsAlive()) StickToward(car!.TF.Position, 1f); });
        });
        ReleaseAll(run);
    }

    private static void Brake(GameRun run)
    {
        ReleaseAll(run);
        for (int f = 0; f < 360 && (f < 30 || MyCar.Controller!.speed > 0.5f); f++) Frame(run, () => Input.SetKey(KeyCode.Space, true));
        ReleaseAll(run);
    }

    /// <summary>Follows the fleeing car's trail a few metres behind it, as close as the road lets.</summary>
    private static void Chase(GameRun run, AboutCar runner, Func<bool> done)
    {
        var trail = new List<Vector3> { runner.TF.Position };
        int next = 0;
        run.Until("Tommy's car is chased to the end of its way", done, 240, () =>
        {
            var last = trail[^1];
            if (Flat(runner.TF.Position - last) > 3f) trail.Add(runner.TF.Position);
            var me = MyCar.TF.Position;
            while (next < trail.Count - 1 && Flat(trail[next] - me) < 8f) next++;
            while (next < trail.Count - 1 && Flat(trail[next + 1] - me) < Flat(trail[next] - me)) next++;
            Assert.False(DialogUp, run.Harness.FailureText("Tommy's car is chased", "Tommy escaped"));
            float gap = Flat(runner.TF.Position - me);
            DriveFrame(run, trail[next], gap > 40f ? 120f : gap > 20f ? 70f : 45f);
        });
        ReleaseAll(run);
    }

    /// <summary>Each gunman tapped on screen to take him as the target, then the fire key held until he falls.</summary>
    private static void WinHallwayFight(GameRun run, HWquest fight)
    {
        var aim = CrshPlayer.Instance!;
        int tapWait = 0;
        run.Until("the hallway fight is won", () => fight.MissionState == HallwayMissionState.COMPLETE, 120, () =>
        {
            var cam = Camera.Main!;
            var enemies = fight.SceneObject.GetComponentsInChildren<HWenemy>()
                .Where(e => e.SceneObject.ActiveInHierarchy && e.selfHealther!.isLived).ToList();
            bool locked = aim.HAS_TARGET && enemies.Any(e => e.Transform == aim.TARGET);
            if (!locked && tapWait-- <= 0 && enemies.Count > 0)
            {
                var e = enemies.MinBy(e => Vector3.Distance(e.Transform.Position, MyPosition))!;
                var sp = cam.WorldToScreenPoint(e.Transform.Position + Vector3.UnitY * 1.2f);
                tapWait = 20;
                Frame(run, () => { Input.SetKey(KeyCode.F, false); Input.SetFinger(0, new Vector2(sp.X, sp.Y)); });
                return;
            }
            Frame(run, () =>
            {
                if (Input.Touches.Any(t => t.FingerId == 0)) Input.ReleaseFinger(0);
                Input.SetKey(KeyCode.F, locked);
            });
        });
        ReleaseAll(run);
    }

    /// <summary>The way along the traffic lanes from the car to near a point, as a driver who knows the streets takes
    /// it: from a lane near the car going its way, the shortest run of lanes and crossings to a lane passing near the
    /// point, then the point itself.</summary>
    private static List<Vector3> RoadWay(Vector3 from, Vector3 heading, Vector3 to)
    {
        var lanes = TSmngrN.Instance!.lanes;
        int n = lanes.Length;
        static float Length(TSPoints[] pts, int a, int b)
        {
            float sum = 0f;
            for (int i = a + 1; i <= b && i < pts.Length; i++) sum += Vector3.Distance(pts[i - 1].point, pts[i].point);
            return sum;
        }
        // The point of each lane nearest a place, and how far it is.
        (int P, float D)[] NearestOf(Vector3 at, Vector3? dir) => lanes.Select(l =>
        {
            var pts = l.points;
            (int, float) best = (-1, float.MaxValue);
            for (int i = 0; i < pts.Length; i++)
            {
                float d = Flat(pts[i].point - at);
                if (dir is { } h && Vector3.Dot(pts[Math.Min(i + 1, pts.Length - 1)].point - pts[Math.Max(i - 1, 0)].point, h) <= 0f) continue;
                if (d < best.Item2) best = (i, d);
            }
            return best;
        }).ToArray();
        var starts = NearestOf(from, heading);
        var goals = NearestOf(to, null);
        float startReach = Math.Max(8f, starts.Where(x => x.P >= 0).Select(x => x.D).DefaultIfEmpty(float.MaxValue).Min() + 2f);
        float goalReach = Math.Max(10f, goals.Where(x => x.P >= 0).Select(x => x.D).DefaultIfEmpty(float.MaxValue).Min() + 2f);
        // Costs to the end of each lane; the way in (the lane and crossing before) to rebuild it.
        var end = Enumerable.Repeat(float.MaxValue, n).ToArray();
        var prev = Enumerable.Repeat(-1, n).ToArray();
        var via = Enumerable.Repeat(-1, n).ToArray();
        var length = lanes.Select(l => Length(l.points, 0, l.points.Length - 1)).ToArray();
        for (int l = 0; l < n; l++)
            if (starts[l].P >= 0 && starts[l].D <= startReach) end[l] = starts[l].D * 2f + Length(lanes[l].points, starts[l].P, lanes[l].points.Length - 1);
        var settled = new bool[n];
        float bestCost = float.MaxValue;
        int bestLane = -1;
        while (true)
        {
            int u = -1;
            for (int i = 0; i < n; i++) if (!settled[i] && end[i] < float.MaxValue && (u < 0 || end[i] < end[u])) u = i;
            if (u < 0 || end[u] - length[u] > bestCost) break;
            settled[u] = true;
            if (goals[u].P >= 0 && goals[u].D <= goalReach)
            {
                bool isStart = prev[u] < 0;
                if (!isStart || goals[u].P >= starts[u].P)
                {
                    float cost = isStart
                        ? starts[u].D * 2f + Length(lanes[u].points, starts[u].P, goals[u].P)
                        : end[u] - length[u] + Length(lanes[u].points, 0, goals[u].P);
                    cost += goals[u].D * 2f;
                    if (cost < bestCost) { bestCost = cost; bestLane = u; }
                }
            }
            var cons = lanes[u].connectors;
            for (int c = 0; c < cons.Length; c++)
            {
                int v = cons[c].nextLane;
                if (v < 0 || v >= n || settled[v]) continue;
                float w = end[u] + Length(cons[c].points, 0, cons[c].points.Length - 1) + length[v];
                if (w < end[v]) { end[v] = w; prev[v] = u; via[v] = c; }
            }
        }
        var way = new List<Vector3>();
        if (bestLane >= 0)
        {
            var chain = new List<int>();
            for (int l = bestLane; l >= 0; l = prev[l]) chain.Add(l);
            chain.Reverse();
            for (int k = 0; k < chain.Count; k++)
            {
                var lane = lanes[chain[k]];
                int first = k == 0 ? starts[chain[0]].P : 0, last = k == chain.Count - 1 ? goals[bestLane].P : lane.points.Length - 1;
                for (int i = first; i <= last; i++) way.Add(lane.points[i].point);
                if (k < chain.Count - 1)
                    foreach (var q in lanes[chain[k]].connectors[via[chain[k + 1]]].points) way.Add(q.point);
            }
        }
        way.Add(to);
        return way;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Drives the player's car along the roads toward a point (planned again when the point moves far)
    /// until <paramref name="done"/> holds; slows into corners, backs off a wall it is stuck on.</summary>
    private static void DriveAlongRoads(GameRun run, Func<Vector3> target, Func<bool> done, double seconds, string where)
    {
        var goal = target();
        var way = RoadWay(MyCar.TF.Position, MyCar.TF.Forward, goal);
        Log("way " + string.Join(" ", way.Select(w => $"({w.X:0},{w.Z:0})")));
        int i = 0, still = 0, backing = 0;
        var mark = MyCar.TF.Position;
        run.Until("the car is driven to " + where, done, seconds, () =>
        {
            var seat = Me.GetCarControl!;
            if (!seat.CharInVehicle || seat.curVeh is not AboutCar car)
            {
                Assert.Fail(run.Harness.FailureText("the car is driven to " + where, $"the player is not in a car (mode {seat.Mode}, in {seat.CharInVehicle}, at {MyPosition})"));
                return;
            }
            if (Flat(target() - goal) > 10f)
            {
                goal = target();
                way = RoadWay(car.TF.Position, car.TF.Forward, goal);
                i = 0;
            }
            var me = car.TF.Position;
            if (run.World.Clock.FrameCount % 30 == 0) Log($"drive {where} me {me} i={i}/{way.Count} wp={way[i]} v={car.Controller!.speed:0} hp={Me.LifeControl!.HP} carlife={car.LifeControl?.Life} stars={CopContrlN.Instance?.Stars}");
            while (i < way.Count - 1 && Flat(way[i] - me) < 7f) i++;
            while (i < way.Count - 1 && Flat(way[i + 1] - me) < Flat(way[i] - me)) i++;
            // Making no way for a second and a half (against a wall, a post, a car): back off.
            if (Flat(me - mark) > 2f) { mark = me; still = 0; }
            else if (++still > 90)
            {
                backing = 75; still = 0;
                Log("stuck at " + me + " near: " + string.Join(", ", SceneObject.FindObjectsOfType<AboutCar>().Where(c => c != car && Flat(c.TF.Position - me) < 12f).Select(c => $"{c.SceneObject.Name} {c.TF.Position} v={c.Controller?.speed:0}")));
            }
            if (backing > 0)
            {
                // Backing off what it is stuck on, the wheels turned away from the way, so the nose swings toward it.
                backing--;
                var f = car.TF.Forward;
                float side = Vector3.Cross(new Vector3(f.X, 0, f.Z), new Vector3(way[i].X - me.X, 0, way[i].Z - me.Z)).Y;
                Frame(run, () =>
                {
                    Input.SetKey(KeyCode.UpArrow, false);
                    Input.SetKey(KeyCode.Space, false);
                    Input.SetKey(KeyCode.DownArrow, backing > 0);
                    Input.SetKey(KeyCode.LeftArrow, backing > 0 && side > 0f);
                    Input.SetKey(KeyCode.RightArrow, backing > 0 && side < 0f);
                });
                return;
            }
            // Slower where the way ahead bends, and near the end.
            int k = i;
            for (float along = 0f; k < way.Count - 1 && along < 15f; k++) along += Flat(way[k + 1] - way[k]);
            var ahead = way[k];
            var fwd = car.TF.Forward;
            float bend = MathX.Angle(new Vector3(fwd.X, 0, fwd.Z), new Vector3(ahead.X - me.X, 0, ahead.Z - me.Z));
            float left = Flat(way[^1] - me);
            float cruise = MathF.Min(bend > 60f ? 15f : bend > 30f ? 22f : 50f, MathF.Max(12f, left * 1.2f));
            DriveFrame(run, way[i], cruise);
        });
        ReleaseAll(run);
    }

    private static void Log(string s) => File.AppendAllText("/tmp/story38.log", s + "\n");

    // ---- what the player sees

    private static T? Find<T>() where T : Component => SceneObject.FindObjectOfType<T>();

    private static bool ArrowOn(Transform t) => CheckPointArrow.Instance!.Targets.Any(n => n.Target == t);

    private static CharAbout Me => PlScrN.Info!;

    private static Vector3 MyPosition => Me.TF.Position;

    // ---- time

    private static void Frame(GameRun run, Action? feed = null)
    {
        Input.BeginFrame();
        feed?.Invoke();
        run.Frames(1);
    }

    private static void Until(GameRun run, string what, Func<bool> condition, double seconds, Action? feed = null) =>
        run.Until(what, condition, seconds, () => Frame(run, feed));

    /// <summary>Jumps game time a quarter second at a time, nothing held, until <paramref name="what"/> holds.</summary>
    private static void JumpUntil(GameRun run, string what, Func<bool> condition, double seconds)
    {
        ReleaseAll(run);
        for (double t = 0; t < seconds; t += 0.25)
        {
            if (condition()) return;
            Input.BeginFrame();
            run.Host.Jump(0.25);
        }
        if (!condition()) Assert.Fail(run.Harness.FailureText(what, $"not within {seconds:0.##} s"));
    }

    // ---- hands

    private static readonly KeyCode[] HeldKeys =
        [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Space, KeyCode.F];

    private static bool stickDown;

    private static void ReleaseAll(GameRun run)
    {
        Frame(run, () =>
        {
            foreach (var k in HeldKeys) Input.SetKey(k, false);
            if (stickDown) Input.ReleaseFinger(StickFinger);
        });
        stickDown = false;
        Input.BeginFrame();
    }

    private static void Key(GameRun run, KeyCode k)
    {
        Frame(run, () => Input.SetKey(k, true));
        Frame(run, () => Input.SetKey(k, false));
        Frame(run);
    }

    private static void Tap(GameRun run, Transform element)
    {
        Canvas.LayoutAll();
        var c = ((RectTransform)element).WorldRect.Center;
        Frame(run, () => Input.SetFinger(0, c));
        Frame(run, () => Input.ReleaseFinger(0));
        Frame(run);
    }

    /// <summary>A finger on the move stick pushed toward a point on the ground, as the camera looks.</summary>
    private static void StickToward(Vector3 target, float reach)
    {
        var j = MobileJoystick.I!;
        var c = j.RectOuterStick!.Position;
        var centre = new Vector2(c.X, c.Y);
        if (!stickDown)
        {
            Input.SetFinger(StickFinger, centre);
            stickDown = true;
            return;
        }
        var to = target - MyPosition;
        to.Y = 0;
        var cam = FreeLookCam.I!.camTrans!.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, cam);
        fwd.Y = 0;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var dir = new Vector2(Vector3.Dot(to, right), Vector3.Dot(to, fwd));
        if (dir.LengthSquared() < 1e-6f) { Input.SetFinger(StickFinger, centre); return; }
        Input.SetFinger(StickFinger, centre + Vector2.Normalize(dir) * j.clampRadius * reach);
    }

    /// <summary>Walks (the stick pushed past half its travel runs) until <paramref name="done"/> holds.</summary>
    private static void WalkTo(GameRun run, string what, Func<Vector3> target, Func<bool> done, double seconds, float reach = 1f)
    {
        Until(run, what, done, seconds, () => StickToward(target(), reach));
        ReleaseAll(run);
    }

    /// <summary>Walks up beside the car and gets in with the car key.</summary>
    private static void GetIn(GameRun run, AboutCar car)
    {
        var seat = Me.GetCarControl!;
        WalkTo(run, "the player walks up to the car", () => car.TF.Position, () => seat.targetVeh == car && Vector3.Distance(MyPosition, car.TF.Position) < 3.5f, 30);
        Until(run, "the get-in button offers the car", () => seat.targetVeh == car, 2);
        Key(run, KeyCode.E);
        Until(run, "the player sits in the car", () => PlCtrl.I!.CarControl.IsPlayerCar(car), 6);
    }

    private static AboutCar MyCar => (AboutCar)Me.GetCarControl!.curVeh!;

    private static float steerPhase;

    /// <summary>One frame of driving at a point with the arrows: steer toward it, gas up to a speed, brake above it.</summary>
    private static void DriveFrame(GameRun run, Vector3 target, float cruise)
    {
        var car = MyCar;
        var to = target - car.TF.Position;
        to.Y = 0;
        var fwd = car.TF.Forward;
        fwd.Y = 0;
        float angle = MathF.Atan2(Vector3.Cross(fwd, to).Y, Vector3.Dot(fwd, to)) * 180f / MathF.PI;
        float speed = car.Controller!.speed;
        float limit = MathF.Abs(angle) > 30f ? MathF.Min(cruise, 30f) : cruise;
        // The wheels turn fast: the key is held on a share of the frames that grows with the angle.
        steerPhase += Math.Clamp(MathF.Abs(angle) / 25f, 0f, 1f);
        bool steer = MathF.Abs(angle) > 2f && steerPhase >= 1f;
        if (steer) steerPhase -= 1f;
        Frame(run, () =>
        {
            Input.SetKey(KeyCode.RightArrow, steer && angle > 0f);
            Input.SetKey(KeyCode.LeftArrow, steer && angle < 0f);
            Input.SetKey(KeyCode.UpArrow, speed < limit);
            Input.SetKey(KeyCode.Space, speed > limit + 10f);
        });
    }

    private static void DriveTo(GameRun run, Func<Vector3> target, Func<bool> done, double seconds, string where, float cruise = 40f)
    {
        run.Until("the car is driven to " + where, done, seconds, () => DriveFrame(run, target(), cruise));
        ReleaseAll(run);
    }
}
