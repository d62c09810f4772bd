using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Tests.Playthrough;

/// <summary>
/// The story's steps of the scripted player: story mission 1, Zed's call and story mission 2, played on the game
/// scene only as a player plays them: a finger on the move stick, the car keys, the get-in key, a tap on a gunman
/// and the fire key, the buttons on screen, and game time jumped where the game wants no input (fades, dialogues,
/// the crane, the cutscenes). What is on screen and where things stand is read to decide what to press; nothing is
/// called on a mission, and nobody is put anywhere.
/// </summary>
public static class StoryPlaythrough
{
    /// <summary>From the mission's black first frame to its reward: the escape chase waited out from the back seat,
    /// the walk to the escape car and the drive to the checkpoint, the crane scene.</summary>
    public static void PlayStoryMission1(Playthrough p)
    {
        var hands = new Hands(p);
        p.Until("story mission 1's chase runs", () => QuestTutorP1.I.IsAlive() && QuestTutorP1.I!.itInitN, 10);
        // The chase drives itself; the player lies in the back until it ends (at the latest after three minutes).
        p.UntilJumping("the chase has ended and part 2 runs", () => Find<QuestTutorP2>() is not null, QuestTutorP1.ChaseSeconds + 30, 0.25);
        var part2 = Find<QuestTutorP2>()!;
        var escape = part2.targTFn!.SceneObject.GetComponent<AboutCar>()!;
        // Zed walks off while he talks; then the arrow shows the escape car.
        p.UntilJumping("Zed has walked off and the arrow shows the escape car", () => ArrowOn(escape.TF), 30, 0.25);
        hands.GetIn(escape);
        if (!ArrowOn(part2.Checkpoint!.Transform)) p.Fail("in the escape car, the arrow does not show the checkpoint");
        hands.Drive("the checkpoint", () => part2.Checkpoint.Transform.Position, () => Find<QuestTutorP3>() is not null, 40);
        // The crane plays its load by itself; the mission completes behind the last fade.
        p.UntilJumping("the crane scene has played and story mission 1 is complete", () => Find<QuestTutorMainN>() is null && !QuestKosiliCtrl.I!.haveMission, 60, 0.25);
        if (!QuestKosiliCtrl.I!.MissionUI!.Completed!.SceneObject.ActiveSelf) p.Fail("no completed panel after story mission 1");
    }

    /// <summary>Zed rings once story mission 1 is done: Answer, then each line of the talk cut short with its button.</summary>
    public static void AnswerZedsCall(Playthrough p)
    {
        var phone = Find<CellarPhoneUI>()!;
        p.UntilJumping("Zed's call rings", () => phone.Shown, 40, 0.25);
        if (phone.CallerNameText!.Content != "Zed") p.Fail("the phone shows " + phone.CallerNameText.Content + ", not Zed");
        p.Tap(phone.MobilePhonePanel!.Transform.Find("Answer")!);
        var viewer = DialogViewer.I!;
        var skip = viewer.UIPanelMacroDialog!.Transform.Find("SkipButton")!;
        for (int i = 0; i < 5400 && Find<Quest2MainLineN>() is null; i++)
        {
            if (viewer.isDialogShow && skip.SceneObject.ActiveInHierarchy) p.Tap(skip);
            else p.Frame();
        }
        if (Find<Quest2MainLineN>() is null) p.Fail("the call was talked through but story mission 2 did not come");
    }

    /// <summary>From the start point's arrow to the reward: a car taken from the street and driven to the start point,
    /// Zed picked up and dropped off, the walk after him, cutscene 1, the better car declined, the chase of Tommy's
    /// car, cutscene 2, the hallway fight won by taps and the fire key, cutscene 3.</summary>
    public static void PlayStoryMission2(Playthrough p)
    {
        var hands = new Hands(p);
        var m = Find<Quest2MainLineN>()!;
        var start = m.TZBeginMission!.Transform;
        if (!ArrowOn(start)) p.Fail("the arrow does not show the start point");
        hands.TakeACar();
        hands.Drive("the start point", () => start.Position, () => m.partID == 1, 120);

        // Part 1: Zed boards the car stopped beside him, gets out at the drop zone and walks; the player follows.
        var part1 = m.Part1!;
        var zed = part1.Z!;
        hands.Drive("Zed", () => zed.TF.Position, () => Flat(Hands.MyCar.TF.Position - zed.TF.Position) < 8f, 60);
        hands.Brake();
        p.Until("Zed sits in the player's car", () => part1.ZVEH == Hands.MyCar, 20);
        hands.Drive("the drop zone", () => part1.TZCar!.Transform.Position, () => part1.TZCutscene!.SceneObject.ActiveSelf, 120);
        hands.Brake();
        p.Key(KeyCode.E);
        p.Until("the player is out of the car", () => !Me.GetCarControl!.CharInVehicle, 5);
        hands.WalkTo("the player follows Zed", () => part1.TZCutscene!.Transform.Position, () => m.partID == 2, 30);

        // Part 2: cutscene 1 plays by itself; the better car is declined; Tommy's car is chased along its trail.
        // Played at the game's own step: in long frames Zed and the player crowd Tommy on his way to his car, and he never gets there.
        p.Until("cutscene 1 has played and the better car is offered", () => DialogUp, 90);
        p.Tap(DialogPanel.Find("Card/Cancel")!);
        var part2 = m.Part2!;
        p.Until("the chase starts with the player at the wheel", () => part2.playerCar.IsAlive() && PlCtrl.I!.CarControl.IsPlayerCar(part2.playerCar), 5);
        hands.Chase(part2.runawayCar!, () => m.partID == 3);

        // Part 3: cutscene 2, the fight, cutscene 3.
        var cover = CoverSysReworkedN.Instance!;
        p.UntilJumping("cutscene 2 has played and the hallway fight runs", () => cover.CurrentMission is { MissionState: HallwayMissionState.PROCESS }, 60, 0.25);
        hands.WinHallwayFight(cover.CurrentMission!);
        p.UntilJumping("cutscene 3 has played and story mission 2 is complete", () => !m.IsAlive(), 90, 0.25);
        if (!QuestKosiliCtrl.I!.MissionUI!.Completed!.SceneObject.ActiveSelf) p.Fail("no completed panel after story mission 2");
    }

    // ---- what the player sees

    private static T? Find<T>() where T : Component => SceneObject.FindObjectOfType<T>();

    private static bool ArrowOn(Transform t) => CheckPointArrow.Instance!.Targets.Any(n => n.Target == t);

    private static CharAbout Me => PlScrN.Info!;

    private static Vector3 MyPosition => Me.TF.Position;

    private static UserDialogMessage.ControllerUserDialogMessage Dialog => UserDialogMessage.ControllerUserDialogMessage.I!;
    private static Transform DialogPanel => Dialog.UIUserDialogMessagePanel!.Transform;
    private static bool DialogUp => Dialog.UIUserDialogMessagePanel!.SceneObject.ActiveInHierarchy;

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private static float SignedAngle(Vector3 from, Vector3 to) =>
        MathF.Atan2(Vector3.Cross(new Vector3(from.X, 0, from.Z), new Vector3(to.X, 0, to.Z)).Y, from.X * to.X + from.Z * to.Z) * 180f / MathF.PI;

    /// <summary>The player's hands on the devices for one step: what they hold is let go at the end of each action.</summary>
    private sealed class Hands(Playthrough p)
    {
        private const int StickFinger = 3, AimFinger = 4;

        private static readonly KeyCode[] HeldKeys =
            [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Space, KeyCode.F];

        private bool stickDown;
        private float steerPhase;

        public static AboutCar MyCar => Me.GetCarControl!.curVeh as AboutCar ?? throw new InvalidOperationException($"the player is not in a car (at {MyPosition})");

        public void ReleaseAll()
        {
            bool finger = stickDown;
            p.Frame(() =>
            {
                foreach (var k in HeldKeys) Input.SetKey(k, false);
                if (finger) Input.ReleaseFinger(StickFinger);
            });
            stickDown = false;
        }

        /// <summary>A finger on the move stick pushed toward a point on the ground as the camera looks (full travel runs).</summary>
        private void StickToward(Vector3 target)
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
            var fwd = Vector3.Transform(Vector3.UnitZ, FreeLookCam.I!.camTrans!.Rotation);
            fwd.Y = 0;
            fwd = Vector3.Normalize(fwd);
            var right = new Vector3(fwd.Z, 0, -fwd.X);
            var dir = new Vector2(Vector3.Dot(to, right), Vector3.Dot(to, fwd));
            Input.SetFinger(StickFinger, dir.LengthSquared() < 1e-6f ? centre : centre + Vector2.Normalize(dir) * j.clampRadius);
        }

        public void WalkTo(string what, Func<Vector3> target, Func<bool> done, double seconds)
        {
            p.Until(what, done, seconds, () => StickToward(target()));
            ReleaseAll();
        }

        /// <summary>Walks up beside the car, lets the stick go and gets in with the car key.</summary>
        public void GetIn(AboutCar car)
        {
            var seat = Me.GetCarControl!;
            WalkTo("the player walks up to the car", () => car.TF.Position, () => seat.targetVeh == car && Flat(MyPosition - car.TF.Position) < 3.5f, 30);
            p.Key(KeyCode.E);
            p.Until("the player sits in the car", () => PlCtrl.I!.CarControl.IsPlayerCar(car), 8);
        }

        /// <summary>The nearest car of the street's traffic, walked up to and taken with the car key: the standing ones
        /// first (at a light, or braking for the man in the road), since a moving car runs away from a man on foot.</summary>
        public void TakeACar()
        {
            var seat = Me.GetCarControl!;
            static AboutCar? Nearest() => SceneObject.FindObjectsOfType<AboutCar>()
                .Where(c => c.SceneObject.ActiveInHierarchy && c.AI is TScarsAITraff && c.Details.IsAlive() && !c.Details!.BlockSeat
                    && c.LifeControl.IsAlive() && c.LifeControl!.Life > 0f)
                .MinBy(c => Flat(c.TF.Position - MyPosition) + 3f * MathF.Abs(c.Controller.IsAlive() ? c.Controller!.speed : 0f));
            for (int f = 0; f < 90 * 60 && !PlCtrl.I!.CarControl.IsPlayerControlled; f++)
            {
                if (seat.targetVeh.IsAlive() && Flat(seat.targetVeh!.TF.Position - MyPosition) < 3.5f)
                {
                    // The stick let go (a held stick takes the key for a walk), the car key pressed: the player walks
                    // to the door and gets in, or the car drives off.
                    ReleaseAll();
                    p.Key(KeyCode.E);
                    for (int w = 0; w < 360 && seat.Mode == VisualGetInCar.GetVehicleMode.Seat; w++) p.Frame();
                    continue;
                }
                var car = Nearest();
                p.Frame(() => { if (car is not null) StickToward(car.TF.Position); });
            }
            ReleaseAll();
            if (!PlCtrl.I!.CarControl.IsPlayerControlled) p.Fail("no car taken from the street within 90 s");
        }

        public void Brake()
        {
            ReleaseAll();
            for (int f = 0; f < 360 && (f < 20 || MyCar.Controller!.speed > 0.5f); f++) p.Frame(() => Input.SetKey(KeyCode.Space, true));
            ReleaseAll();
        }

        /// <summary>The arrows for one frame of driving at a point: steer toward it, gas up to a speed, brake above it.</summary>
        private void SteerAt(AboutCar car, Vector3 aim, float cruise)
        {
            float angle = SignedAngle(car.TF.Forward, aim - car.TF.Position);
            float speed = car.Controller!.speed;
            float limit = MathF.Abs(angle) > 30f ? MathF.Min(cruise, 25f) : cruise;
            // The wheels turn fast: the key is held on a share of the frames that grows with the angle.
            steerPhase += Math.Clamp(MathF.Abs(angle) / 25f, 0f, 1f);
            bool steer = MathF.Abs(angle) > 2f && steerPhase >= 1f;
            if (steer) steerPhase -= 1f;
            Input.SetKey(KeyCode.RightArrow, steer && angle > 0f);
            Input.SetKey(KeyCode.LeftArrow, steer && angle < 0f);
            Input.SetKey(KeyCode.DownArrow, false);
            Input.SetKey(KeyCode.UpArrow, speed < limit);
            Input.SetKey(KeyCode.Space, speed > limit + 4f);
        }

        /// <summary>Another car in the way ahead: how far, whether it comes the other way, and the point beside it to
        /// pass it by (on the side with road under it, the far side from it when both have).</summary>
        private static (float Ahead, bool Oncoming, Vector3 By)? Blocker(AboutCar car)
        {
            var me = car.TF.Position;
            var fwd = Vector3.Normalize(new Vector3(car.TF.Forward.X, 0, car.TF.Forward.Z));
            var right = new Vector3(fwd.Z, 0, -fwd.X);
            AboutCar? block = null;
            float nearest = float.MaxValue;
            bool oncoming = false;
            foreach (var o in SceneObject.FindObjectsOfType<AboutCar>())
            {
                if (o == car || !o.SceneObject.ActiveInHierarchy) continue;
                var rel = o.TF.Position - me;
                float ahead = Vector3.Dot(rel, fwd), side = Vector3.Dot(rel, right);
                bool coming = o.RB.IsAlive() && -Vector3.Dot(o.RB!.Velocity, fwd) > 2f;
                if (ahead < 1f || ahead > (coming ? 30f : 14f) || MathF.Abs(side) > (coming ? 3.2f : 2.6f) || ahead > nearest) continue;
                nearest = ahead;
                block = o;
                oncoming = coming;
            }
            if (block is null) return null;
            var roads = RoadGraph.Of(TSmngrN.Instance!);
            float s = Vector3.Dot(block.TF.Position - me, right);
            var away = block.TF.Position + fwd * 2f + right * (s > 0f ? -3.6f : 3.6f);
            var near = block.TF.Position + fwd * 2f + right * (s > 0f ? 3.6f : -3.6f);
            var by = roads.OffRoad(away) <= 2.5f || roads.OffRoad(away) <= roads.OffRoad(near) ? away : near;
            return (nearest, oncoming, by);
        }

        /// <summary>
        /// Drives the player's car along the streets toward a point (planned again when the point moves) until
        /// <paramref name="done"/> holds: slower into bends and near the end; behind a standing car it waits a few
        /// seconds, then passes it; it slows and keeps aside for a car coming the other way; stuck on anything else
        /// it backs off, the wheels turned so that the nose swings toward the way.
        /// </summary>
        public void Drive(string where, Func<Vector3> target, Func<bool> done, double seconds)
        {
            var goal = target();
            var way = RoadGraph.Of(TSmngrN.Instance!).Way(MyCar.TF.Position, MyCar.TF.Forward, goal);
            int i = 0, still = 0, backing = 0, waiting = 0, passing = 0;
            var passAt = Vector3.Zero;
            var mark = MyCar.TF.Position;
            p.Until("the car is driven to " + where, done, seconds, () =>
            {
                var car = MyCar;
                var me = car.TF.Position;
                if (Flat(target() - goal) > 10f)
                {
                    goal = target();
                    way = RoadGraph.Of(TSmngrN.Instance!).Way(me, car.TF.Forward, goal);
                    i = 0;
                }
                while (i < way.Count - 1 && Flat(way[i] - me) < 6f) i++;
                while (i < way.Count - 1 && Flat(way[i + 1] - me) < Flat(way[i] - me)) i++;
                if (backing > 0)
                {
                    backing--;
                    float side = SignedAngle(car.TF.Forward, way[i] - me);
                    bool back = backing > 0;
                    Input.SetKey(KeyCode.UpArrow, false);
                    Input.SetKey(KeyCode.Space, false);
                    Input.SetKey(KeyCode.DownArrow, back);
                    Input.SetKey(KeyCode.LeftArrow, back && side > 0f);
                    Input.SetKey(KeyCode.RightArrow, back && side < 0f);
                    mark = me;
                    return;
                }
                int k = i;
                for (float along = 0f; k < way.Count - 1 && along < 15f; k++) along += Flat(way[k + 1] - way[k]);
                float bend = MathF.Abs(SignedAngle(car.TF.Forward, way[k] - me));
                float left = Flat(way[^1] - me);
                float cruise = MathF.Min(bend > 60f ? 15f : bend > 30f ? 22f : 50f, MathF.Max(12f, left * 1.2f));
                var aim = way[i];
                var block = passing > 0 ? null : Blocker(car);
                if (passing > 0)
                {
                    passing--;
                    aim = passAt;
                    cruise = 10f;
                }
                else if (block is { Oncoming: true } b) { aim = b.By; cruise = 6f; }
                else if (block is { Ahead: < 9f } w)
                {
                    // Queued behind a standing car: wait, as at a light; then go round it.
                    if (++waiting > 300) { waiting = 0; passing = 150; passAt = w.By; }
                    Input.SetKey(KeyCode.UpArrow, false);
                    Input.SetKey(KeyCode.LeftArrow, false);
                    Input.SetKey(KeyCode.RightArrow, false);
                    Input.SetKey(KeyCode.Space, true);
                    mark = me;
                    still = 0;
                    return;
                }
                else if (block is { } f) { aim = f.By; cruise = MathF.Min(cruise, 15f); }
                if (block is null) waiting = 0;
                // Making no way for a second and a half (against a wall, a post, a kerb): back off.
                if (Flat(me - mark) > 2f) { mark = me; still = 0; }
                else if (++still > 90) { backing = 70; still = 0; passing = 0; }
                SteerAt(car, aim, cruise);
            });
            ReleaseAll();
        }

        /// <summary>Follows the fleeing car's trail, a few metres behind it, faster the further it gets.</summary>
        public void Chase(AboutCar runner, Func<bool> done)
        {
            var trail = new List<Vector3> { runner.TF.Position };
            int next = 0;
            p.Until("Tommy's car is chased to the end of its way", done, 240, () =>
            {
                if (DialogUp) p.Fail("Tommy escaped: the failed dialog is up");
                if (Flat(runner.TF.Position - trail[^1]) > 3f) trail.Add(runner.TF.Position);
                var car = MyCar;
                var me = car.TF.Position;
                while (next < trail.Count - 1 && Flat(trail[next] - me) < 7f) next++;
                while (next < trail.Count - 1 && Flat(trail[next + 1] - me) < Flat(trail[next] - me)) next++;
                float gap = Flat(runner.TF.Position - me);
                SteerAt(car, trail[next], gap > 60f ? 120f : gap > 30f ? 80f : 50f);
            });
            ReleaseAll();
        }

        /// <summary>
        /// Waits while the player walks to his spot; then the nearest gunman tapped on screen to take him as the target
        /// and the fire key held while he leans out; when the shots have hurt nobody for a while (the gunmen left are
        /// out of reach behind their cover), a swipe of the arrow keys to the free spot nearer them.
        /// </summary>
        public void WinHallwayFight(HWquest fight)
        {
            var aim = CrshPlayer.Instance!;
            var cover = CoverSysReworkedN.Instance!;
            int wait = 0, unhurt = 0, lastHp = -1;
            bool down = false;
            KeyCode swipe = KeyCode.None;
            p.Until("the hallway fight is won", () => fight.MissionState == HallwayMissionState.COMPLETE, 150, () =>
            {
                if (down) { Input.ReleaseFinger(AimFinger); down = false; }
                if (swipe != KeyCode.None) { Input.SetKey(swipe, false); swipe = KeyCode.None; }
                var living = fight.SceneObject.GetComponentsInChildren<HWenemy>()
                    .Where(e => e.SceneObject.ActiveInHierarchy && e.selfHealther!.isLived).ToList();
                if (cover.running || cover.cameraFlying || living.Count == 0)
                {
                    Input.SetKey(KeyCode.F, false);
                    return;
                }
                int hp = living.Sum(e => e.selfHealther!.HP);
                if (hp != lastHp) { lastHp = hp; unhurt = 0; }
                if (++unhurt > 300 && Nearer(fight, living) is { } key)
                {
                    unhurt = 0;
                    Input.SetKey(KeyCode.F, false);
                    Input.SetKey(key, true);
                    swipe = key;
                    return;
                }
                bool locked = aim.HAS_TARGET && living.Any(e => e.Transform == aim.TARGET);
                if (!locked && wait-- <= 0)
                {
                    var e = living.MinBy(e => Vector3.Distance(e.Transform.Position, MyPosition))!;
                    var sp = Camera.Main!.WorldToScreenPoint(e.Transform.Position + Vector3.UnitY * 1.2f);
                    Input.SetKey(KeyCode.F, false);
                    Input.SetFinger(AimFinger, new Vector2(sp.X, sp.Y));
                    down = true;
                    wait = 20;
                    return;
                }
                Input.SetKey(KeyCode.F, locked);
            });
            ReleaseAll();
        }

        /// <summary>The arrow key that swipes to the free neighbouring spot nearer the gunmen left, if there is one.</summary>
        private static KeyCode? Nearer(HWquest fight, List<HWenemy> living)
        {
            var at = fight.CurrentCoverPoint;
            if (!at.IsAlive()) return null;
            float Gap(Vector3 from) => living.Min(e => Flat(e.Transform.Position - from));
            float now = Gap(at!.Transform.Position);
            KeyCode? best = null;
            // A spot a living gunman holds refuses the swipe.
            if (at.RightNode.IsAlive() && at.RightNode!.IsFreePoint && Gap(at.RightNode.Transform.Position) < now) { now = Gap(at.RightNode.Transform.Position); best = KeyCode.RightArrow; }
            if (at.LeftNode.IsAlive() && at.LeftNode!.IsFreePoint && Gap(at.LeftNode.Transform.Position) < now) best = KeyCode.LeftArrow;
            return best;
        }
    }

    /// <summary>
    /// The streets as the traffic lanes lay them out, both ways (a player drives against a one-way street where the
    /// story asks him to), with the lanes of one road joined side by side: the shortest way from a car to near a point.
    /// </summary>
    private sealed class RoadGraph
    {
        private static readonly ConditionalWeakTable<TSmngrN, RoadGraph> made = new();

        private readonly Vector3[] nodes;
        private readonly List<(int To, float W)>[] links;

        public static RoadGraph Of(TSmngrN lanes) => made.GetValue(lanes, l => new RoadGraph(l.lanes));

        private RoadGraph(TSLaneInfo[] lanes)
        {
            var points = new List<Vector3>();
            var edges = new List<(int, int, float)>();
            var laneFirst = new int[lanes.Length];
            var laneLast = new int[lanes.Length];
            int Chain(TSPoints[] pts)
            {
                int first = points.Count;
                for (int i = 0; i < pts.Length; i++)
                {
                    points.Add(pts[i].point);
                    if (i > 0) edges.Add((first + i - 1, first + i, Vector3.Distance(pts[i - 1].point, pts[i].point)));
                }
                return first;
            }
            for (int l = 0; l < lanes.Length; l++)
            {
                laneFirst[l] = Chain(lanes[l].points);
                laneLast[l] = points.Count - 1;
            }
            for (int l = 0; l < lanes.Length; l++)
                foreach (var c in lanes[l].connectors)
                {
                    if (c.points.Length == 0 || lanes[l].points.Length == 0) continue;
                    int first = Chain(c.points), last = points.Count - 1;
                    edges.Add((laneLast[l], first, Vector3.Distance(points[laneLast[l]], points[first])));
                    if (c.nextLane >= 0 && c.nextLane < lanes.Length && lanes[c.nextLane].points.Length > 0)
                        edges.Add((last, laneFirst[c.nextLane], Vector3.Distance(points[last], points[laneFirst[c.nextLane]])));
                }
            nodes = [.. points];
            links = new List<(int, float)>[nodes.Length];
            for (int i = 0; i < nodes.Length; i++) links[i] = [];
            foreach (var (a, b, w) in edges) { links[a].Add((b, w)); links[b].Add((a, w)); }
            // Side by side: lanes of one road, and where roads cross.
            const float cell = 4.5f;
            var grid = new Dictionary<(int, int), List<int>>();
            (int, int) Cell(Vector3 v) => ((int)MathF.Floor(v.X / cell), (int)MathF.Floor(v.Z / cell));
            for (int i = 0; i < nodes.Length; i++)
            {
                var key = Cell(nodes[i]);
                if (!grid.TryGetValue(key, out var list)) grid[key] = list = [];
                list.Add(i);
            }
            for (int i = 0; i < nodes.Length; i++)
            {
                var (cx, cz) = Cell(nodes[i]);
                for (int dx = -1; dx <= 1; dx++)
                    for (int dz = -1; dz <= 1; dz++)
                        if (grid.TryGetValue((cx + dx, cz + dz), out var list))
                            foreach (int j in list)
                            {
                                if (j <= i) continue;
                                float d = Flat(nodes[j] - nodes[i]);
                                if (d < cell) { links[i].Add((j, d * 1.5f + 1f)); links[j].Add((i, d * 1.5f + 1f)); }
                            }
            }
        }

        /// <summary>How far a point lies from the nearest lane point.</summary>
        public float OffRoad(Vector3 at)
        {
            float best = float.MaxValue;
            foreach (var n in nodes) best = MathF.Min(best, Flat(n - at));
            return best;
        }

        /// <summary>Lane points from near the car (ahead of it rather than behind) to the one nearest the point, then the point.</summary>
        public List<Vector3> Way(Vector3 from, Vector3 heading, Vector3 to)
        {
            var way = new List<Vector3>();
            if (nodes.Length == 0) { way.Add(to); return way; }
            var cost = Enumerable.Repeat(float.MaxValue, nodes.Length).ToArray();
            var prev = Enumerable.Repeat(-1, nodes.Length).ToArray();
            var queue = new PriorityQueue<int, float>();
            var fwd = new Vector3(heading.X, 0, heading.Z);
            int nearestStart = 0, goal = 0;
            for (int i = 0; i < nodes.Length; i++)
            {
                if (Flat(nodes[i] - from) < Flat(nodes[nearestStart] - from)) nearestStart = i;
                if (Flat(nodes[i] - to) < Flat(nodes[goal] - to)) goal = i;
            }
            float reach = Math.Max(10f, Flat(nodes[nearestStart] - from) + 2f);
            for (int i = 0; i < nodes.Length; i++)
            {
                var rel = nodes[i] - from;
                float d = Flat(rel);
                if (d > reach) continue;
                // Behind the car means turning round first.
                cost[i] = d + (Vector3.Dot(rel, fwd) < 0f ? 25f : 0f);
                queue.Enqueue(i, cost[i]);
            }
            while (queue.TryDequeue(out int u, out float c))
            {
                if (c > cost[u]) continue;
                if (u == goal) break;
                foreach (var (v, w) in links[u])
                    if (c + w < cost[v]) { cost[v] = c + w; prev[v] = u; queue.Enqueue(v, cost[v]); }
            }
            if (cost[goal] < float.MaxValue)
            {
                for (int n = goal; n >= 0; n = prev[n]) way.Add(nodes[n]);
                way.Reverse();
            }
            way.Add(to);
            return way;
        }
    }
}
