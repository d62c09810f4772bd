using System.Numerics;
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

    /// <summary>The hands of a story step: the driving ones, and the chase's and the fight's.</summary>
    private sealed class Hands(Playthrough p) : Driving(p)
    {
        private const int AimFinger = 4;

        /// <summary>Follows the fleeing car's trail, a few metres behind it, faster the further it gets.</summary>
        public void Chase(AboutCar runner, Func<bool> done)
        {
            var trail = new List<Vector3> { runner.TF.Position };
            int next = 0;
            P.Until("Tommy's car is chased to the end of its way", done, 240, () =>
            {
                if (DialogUp) P.Fail("Tommy escaped: the failed dialog is up");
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
            P.Until("the hallway fight is won", () => fight.MissionState == HallwayMissionState.COMPLETE, 150, () =>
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
}
