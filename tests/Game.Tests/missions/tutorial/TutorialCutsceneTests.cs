/*
 * Plays the three tutorial cutscenes from start to end and checks their steps, timings, events and
 * the state they leave behind. The Rig tests use bare figures whose navigation is faked, so walks
 * take no real time and the delays can be measured in frames. The ScenePlay tests run on the game
 * scene and look at what needs it: the HUD, the dialogue lines, the camera state and the player's
 * AI. In the Rig tests the actors and references are assigned after Place and one frame is run
 * before the start call. Until returns the frames it waited, which Seconds turns into time for the
 * range checks.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;
using Game.Tests.Missions.Story;

namespace Game.Tests.Missions.Tutorial;

/// <summary>The tutorial level's cutscenes, each on a small fixture (a flying camera and the cutscene alone) and on the real game scene.</summary>
public class TutorialCutsceneTests
{
    private static readonly Vector3 Origin = new(10, 0, 20);

    /// <summary>
    /// Holds the flying camera that the cutscenes switch on and off, and a floor for the figures.
    /// There is no player, HUD or dialogue viewer here, so a test must supply the actors its
    /// cutscene uses.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameRun Run = new(boot: false);
        public readonly FlyingCamImproved Fly;

        public Rig()
        {
            Fly = StoryBuilder.BuildFlyingCamera();
            var ground = new SceneObject("Ground");
            var box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(200, 1, 200);
            // With a height of 1 this puts the floor's surface at y = 0.
            box.Center = new Vector3(0, -0.5f, 0);
            Run.Frames(1);
        }

        public void Frames(int n) => Run.Frames(n);
        public void Jump(double s) => Run.Host.Jump(s);
        public int Until(string what, Func<bool> done, double s) => Run.Until(what, done, s);
        public void Dispose() => Run.Dispose();
    }

    private static class TutorialCutsceneProbe
    {
        /// <summary>
        /// Drops the height, so that a purely vertical movement does not count as a change of
        /// place.
        /// </summary>
        public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
    }

    /// <summary>
    /// Uses the host's own frame length, so the measured times stay right if the frame rate of the
    /// run changes.
    /// </summary>
    private static float Seconds(GameRun run, int frames) => frames * (float)run.Host.FrameSeconds;

    [Fact]
    public void The_final_cutscene_drops_the_bag_walks_Zed_to_the_car_fades_out_ends_once_and_drives_the_car_past_its_point()
    {
        using var r = new Rig();
        var player = HumanoidFigures.Create("Player", FigureRole.Actor, 0, Origin + new Vector3(-3, 0, 0));
        var c = TutorialCutscene.Place<CtSc_3>(null, Origin, 90f);
        c.playerGO = player;
        // Zed's agent is the test's: he arrives at the car when told.
        var zedGo = HumanoidFigures.Create("Zed", FigureRole.Actor, 1, Origin);
        var zedAgent = new FakeAgent();
        zedGo.GetComponent<ImprovedAICharacterControl>()!.Agent = zedAgent;
        c.Zed = zedGo.GetComponent<CharAbout>();
        r.Frames(1);
        // The negated "or" demands that both are hidden before the start; the cutscene has to show
        // them itself.
        Assert.False(c.jakeCS!.SceneObject.ActiveSelf || c.bagCS!.ActiveSelf);
        int ended = 0;
        c.OnEnd += () => ended++;

        c.StartCS();
        r.Frames(1);
        Assert.False(player.ActiveSelf);
        Assert.True(c.jakeCS.SceneObject.ActiveSelf && c.bagCS!.ActiveSelf);
        Assert.True(r.Fly.Enabled);
        var jakeStart = c.jakeCS.TF.Position;
        Assert.True(Vector3.Distance(c.Point(CtSc_3.CarPoint).Position, c.Car!.Position) < 0.01f);

        // The fade-in, the drop and the jump: Jake is moved to his second pose when the drop ends.
        int frames = r.Until("Jake jumps for the bag", () => Vector3.Distance(TutorialCutsceneProbe.Flat(jakeStart), TutorialCutsceneProbe.Flat(c.jakeCS.TF.Position)) > 0.3f, 6);
        // The wait began one frame after StartCS, and a delay ends on a whole frame, so the window
        // is a little wider than the exact sum.
        Assert.InRange(Seconds(r.Run, frames), CtSc_3.FadeIn + CtSc_3.DropSeconds - 0.05f, CtSc_3.FadeIn + CtSc_3.DropSeconds + 0.1f);
        Assert.True(c.jakeCS.Anim!.GetBool("JumpPickup"));
        r.Until("Zed walks off to the car", () => c.step == 3, CtSc_3.PickupSeconds + 0.1);
        // Jake and the bag become children of the car here, which is what carries them along when
        // it drives off later.
        Assert.Same(c.Car, c.jakeCS.TF.Parent);
        Assert.Same(c.Car, c.bagCS.Transform.Parent);
        // The car has not moved yet: it must wait for Zed.
        Assert.Equal(c.Point(CtSc_3.CarPoint).Position.X, c.Car.Position.X, 3);
        r.Frames(30);
        Assert.True(c.Zed!.SceneObject.ActiveSelf);
        // A path with nothing left to walk is what the cutscene takes as arrival. Until this is
        // set Zed stays visible, as the 30 frames above show.
        zedAgent.HasPath = true;
        zedAgent.RemainingDistance = 0f;
        int walk = r.Until("Zed is at the car and, a second later, gets in", () => !c.Zed.SceneObject.ActiveSelf, 1.2);
        Assert.InRange(Seconds(r.Run, walk), 0.95f, 1.1f);
        // Getting in is not the end; OnEnd comes only after the fade-out that follows.
        Assert.Equal(0, ended);
        r.Until("the cutscene ends", () => ended == 1, CtSc_3.FadeOut + 0.1);

        // It ends once; the car drives on behind the black screen at its speed, Jake riding with it, and stops past its point.
        var carAt = c.Car.Position;
        var jakeAt = c.jakeCS.TF.Position;
        r.Jump(2);
        Assert.Equal(1, ended);
        var moved = c.Car.Position - carAt;
        // Two seconds of driving with half a unit of slack: at a speed of 5 the car must have
        // moved between 9.5 and 10.5 units.
        Assert.InRange(moved.Length(), 2 * c.speedCar - 0.5f, 2 * c.speedCar + 0.5f);
        // The dot product of two unit vectors is 1 when they point the same way, so this allows
        // only a tiny drift from the car's heading.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), c.Car.Forward) > 0.99f);
        Assert.True(Vector3.Distance(jakeAt + moved, c.jakeCS.TF.Position) < 0.01f, "Jake does not ride with the car");
        r.Until("the car passes its point", () => !c.Driving, 10);
        var end = c.Point(CtSc_3.CarPosPoint).Position;
        // The signed distance beyond the point along the car's heading. The car moves in
        // frame-sized steps, so it may overshoot by up to one frame of travel, speedCar times the
        // frame length.
        float past = Vector3.Dot(c.Car.Position - end, c.Car.Forward);
        Assert.InRange(past, -0.01f, c.speedCar * (float)r.Run.Host.FrameSeconds + 0.01f);
    }

    [Fact]
    public void On_the_game_scene_the_final_cutscene_takes_the_view_hides_the_player_speaks_Zeds_line_and_ends_on_black()
    {
        using var p = new ScenePlay(prefs: CutsceneSceneTests.StoryDone());
        var body = PlScrN.Info!;
        var hud = UIGamePanel.I!.SceneObject;
        var c = TutorialCutscene.Place<CtSc_3>(null, body.TF.Position + new Vector3(0, 0, 4), 0f);
        int ended = 0;
        c.OnEnd += () => ended++;
        c.StartCS();
        p.Frame();
        // The real player is hidden along with the HUD while the flying camera has the view.
        Assert.False(body.SceneObject.ActiveSelf);
        Assert.False(hud.ActiveSelf);
        Assert.True(FlyingCamImproved.I!.Enabled);
        p.Until("Zed speaks over the drop", () => DialogViewer.I!.isDialogShow, CtSc_3.FadeIn + 0.2);
        // The expected line is read from the dialogue table and not written out, so a change of
        // wording does not break the test.
        Assert.Equal(QuestMsgN.GetDialog(0, CtSc_3.Line)![0].text, DialogViewer.I!.CurrentLine);
        p.Until("the cutscene ends", () => ended == 1, 25);
        Assert.True(BlackColScr.Instance!.Image!.Color.A > 0.95f, "the scene does not end on black");
    }

    [Fact]
    public void The_second_cutscene_walks_into_the_ambush_fires_real_shots_seats_Zed_and_hands_over_to_the_second_fight()
    {
        using var r = new Rig();
        var player = HumanoidFigures.Create("Player", FigureRole.Actor, 0, Origin).GetComponent<CharAbout>()!;
        var c = TutorialCutscene.Place<CtSc_2>(null, Origin, 0f);
        var fight = new SceneObject("CoverCombat2");
        // Off at first, so that finding it active at the end proves the cutscene switched the
        // second fight on.
        fight.SetActive(false);
        c.CoverCombat2 = fight;
        c.IACC[0] = player;
        c.IACC[1] = HumanoidFigures.Create("Zed", FigureRole.Actor, 1, Origin).GetComponent<CharAbout>()!;
        // The walks are the test's: a sent actor is at his goal on the next frame.
        var walkers = new[] { player, c.IACC[1]! }.Select(w => (Who: w, Agent: new FakeAgent())).ToArray();
        foreach (var (who, agent) in walkers) who.AI!.Agent = agent;
        void Walk()
        {
            // An actor is moved only if he has been sent, is not stopped and has no path yet.
            // Setting HasPath afterwards marks him as arrived, so he is not moved again for the
            // same walk.
            foreach (var (who, agent) in walkers)
                if (who.AI!.State == AIStateControl.Resumed && !agent.IsStopped && !agent.HasPath)
                {
                    who.TF.Position = agent.Destination;
                    agent.HasPath = true;
                    agent.RemainingDistance = 0f;
                }
            // The action must advance the frame itself, as it is passed to Run.Until as the step;
            // without this call time would stand still.
            r.Frames(1);
        }
        int ended = 0;
        c.OnEnd += () => ended++;
        r.Frames(1);

        c.StartPart1();
        // A second start must change nothing. If it restarted the sequence or doubled it, the
        // delay or the single end checked below would be off.
        c.StartPart1();
        r.Frames(1);
        var zed = c.IACC[1]!;
        Assert.True(c.started);
        Assert.False(zed.SceneObject.ActiveSelf);
        Assert.True(r.Fly.Enabled);
        int frames = r.Until("Zed comes in", () => zed.SceneObject.ActiveSelf, 1);
        // One frame had already run between the start and the wait, hence frames + 1.
        Assert.InRange(Seconds(r.Run, frames + 1), CtSc_2.StartDelay - 0.02f, CtSc_2.StartDelay + 0.05f);

        // The glide takes the same share of the way each frame.
        var pose = c.camPosCurrent!.Position;
        var before = r.Fly.Transform.Position;
        r.Frames(1);
        var after = r.Fly.Transform.Position;
        // One minus the remaining distance over the former one: if the gap shrinks from 10 to 9,
        // the share is 0.1. The target pose is read before the frame, so both distances are to the
        // same place.
        float share = 1f - (pose - after).Length() / (pose - before).Length();
        Assert.True(Math.Abs(share - CtSc_2.FirstGlide) < 0.01f, "the glide moved " + share + " of the way in a frame");

        r.Run.Until("Zed reaches his first point and walks on under fire", () => c.step == 2, 1, Walk);
        // The enemies hold their fire when the step begins, which makes the wait below a measure
        // of the whole FireDelay.
        Assert.False(c.Enemies[0]!.Firing);
        frames = r.Until("the enemies open fire", () => c.Enemies[0]!.Firing && c.Enemies[1]!.Firing, 1);
        Assert.InRange(Seconds(r.Run, frames), CtSc_2.FireDelay - 0.02f, CtSc_2.FireDelay + 0.05f);
        int ammo = c.Enemies[0]!.weapon!.currentAmmo;
        r.Frames(60);
        // Firing could be a mere flag, so the ammunition is checked as well: at least two rounds
        // must be gone after 60 frames.
        Assert.True(c.Enemies[0]!.weapon!.currentAmmo <= ammo - 2, "the enemies' guns do not fire");

        r.Run.Until("Zed is hit and the player reaches cover", () => c.step == 4, 3, Walk);
        var seat = c.Point(CtSc_2.ZedSeatPoint);
        Assert.True(Vector3.Distance(seat.Position, zed.TF.Position) < 0.01f);
        // Zed is now a seated prop: physics, collider and AI are all out of play, so nothing
        // pushes him or walks him off the seat.
        Assert.True(zed.Anim!.GetBool("Sit") && zed.RB!.IsKinematic && !zed.CLD!.Enabled && !zed.AI!.Enabled);
        Assert.Equal(CtSc_2.LaterGlide, c.camspeed);
        frames = r.Until("the player has control again", () => ended == 1, CtSc_2.LineDelay + CtSc_2.EndDelay + 0.2);
        // Step 4 starts both delays, one after the other: first the wait for the line, then the
        // wait for the end.
        Assert.InRange(Seconds(r.Run, frames), CtSc_2.LineDelay + CtSc_2.EndDelay - 0.05f, CtSc_2.LineDelay + CtSc_2.EndDelay + 0.1f);
        Assert.True(fight.ActiveSelf);
        Assert.False(c.SceneObject.ActiveSelf);
        Assert.False(r.Fly.Enabled);
        // The player takes part in the scene under fire, so any protection must be gone once he
        // has control again.
        Assert.False(player.LifeControl!.isInvulnerable);
    }

    [Fact]
    public void On_the_game_scene_walking_into_the_second_cutscene_plays_it_once_with_both_lines_and_fixes_the_view_along_the_fight()
    {
        using var p = new ScenePlay(prefs: CutsceneSceneTests.StoryDone());
        var body = PlScrN.Info!;
        float yaw = MathX.ToEuler(body.TF.Rotation).Y;
        var at = body.TF.Position + body.TF.Forward * 4f;
        var c = TutorialCutscene.Place<CtSc_2>(null, at, yaw + 90f);
        var fight = new SceneObject("CoverCombat2");
        fight.SetActive(false);
        c.CoverCombat2 = fight;
        var lines = new List<string>();
        p.Frame();
        // WalkTo is given the started flag as its goal, so the walk succeeds by setting off the
        // trigger and not by reaching the spot.
        Assert.True(p.WalkTo(at, () => c.started), "walking into the trigger does not start the cutscene");
        Assert.False(UIGamePanel.I!.SceneObject.ActiveSelf);
        // The last argument only listens and does not step the scene, unlike the walking action of
        // the Rig tests. A line stays up for many frames, so repeats are skipped and the list
        // keeps the order of first appearance.
        p.Until("the cutscene hands over", () => c.Done, 40, () =>
        {
            var line = DialogViewer.I!.CurrentLine;
            if (line.Length > 0 && !lines.Contains(line)) lines.Add(line);
        });
        Assert.Equal([QuestMsgN.GetDialog(0, CtSc_2.FirstLine)![0].text, QuestMsgN.GetDialog(0, CtSc_2.SecondLine)![0].text], lines);
        var rig = FreeLookCam.I!;
        Assert.Equal(CameraState.FixedDirection, rig.CurrentState);
        // The view must look along the cutscene's own negative x axis turned into world space, so
        // the yaw given to Place decides the direction of the fight.
        Assert.True(Vector3.Distance(c.Transform.TransformDirection(-Vector3.UnitX), rig.LookAtDirection) < 0.01f);
        Assert.True(fight.ActiveSelf);
        Assert.True(UIGamePanel.I!.SceneObject.ActiveSelf);
        Assert.False(body.AI!.IsActive);
        // Once: walking through its place again starts nothing.
        c.SceneObject.SetActive(true);
        p.Seconds(0.5);
        Assert.False(c.started);
    }

    /// <summary>
    /// An empty behaviour in place of the lesson's handler; the test looks only at its Enabled
    /// flag, which the cutscene turns on and off.
    /// </summary>
    private sealed class StepHandler : Behaviour;

    /// <summary>Actors whose walks are the test's: a sent actor is at his goal on the next frame.</summary>
    private static Action Walkers(Rig r, params CharAbout[] who)
    {
        // The agents are installed at once, before the cutscene starts. The returned action moves
        // whoever has been sent and then runs one frame, so it must be passed as the step to a
        // wait that includes a walk.
        var walkers = who.Select(w => (Who: w, Agent: new FakeAgent())).ToArray();
        foreach (var (w, agent) in walkers) w.AI!.Agent = agent;
        return () =>
        {
            foreach (var (w, agent) in walkers)
                if (w.AI!.State == AIStateControl.Resumed && !agent.IsStopped && !agent.HasPath)
                {
                    w.TF.Position = agent.Destination;
                    agent.HasPath = true;
                    agent.RemainingDistance = 0f;
                }
            r.Frames(1);
        };
    }

    [Fact]
    public void The_intro_plays_the_security_camera_part_waits_for_the_look_lesson_then_the_shoot_out_and_gives_control_back()
    {
        using var r = new Rig();
        var c = TutorialCutscene.Place<CtSc_1>(null, Origin, 0f);
        string[] names = ["Cop", "Robber1", "Robber2", "Zed"];
        // The order is relied on below: index 0 is the policeman, 1 and 2 are the robbers and 3 is
        // Zed.
        for (int i = 0; i < 4; i++) c.IACC[i] = HumanoidFigures.Create(names[i], FigureRole.Actor, i, Origin).GetComponent<CharAbout>();
        var walk = Walkers(r, c.IACC!);
        var th = new SceneObject("TutHandler").AddComponent<StepHandler>();
        th.Enabled = false;
        c.TH = th;
        var between = new SceneObject("Joystick");
        c.SceneObjectForActiveBetweenParts = [between];
        var blocker = new SceneObject("Blocker");
        var wall = blocker.AddComponent<BoxCollider>();
        // Disabled now, so the check at the end shows that the cutscene itself closed the way.
        wall.Enabled = false;
        c.Blocker = blocker;
        var noise = new SceneObject("Noise").AddComponent<Image>();
        c.SpriteForNotSupport = noise;
        var events = new List<string>();
        // The three events write to one list, so comparing it checks their order and that none was
        // raised twice.
        c.StartCutScene += () => events.Add("start");
        c.EndPart1 += () => events.Add("part1");
        c.EndCutScene += () => events.Add("end");
        r.Frames(1);

        c.StartPart1();
        // Checked before any frame has run: the start event and the hiding of the actors happen
        // inside StartPart1.
        Assert.Equal(["start"], events);
        Assert.False(between.ActiveSelf);
        Assert.All(c.IACC[1..], a => Assert.False(a!.SceneObject.ActiveSelf));
        Assert.True(r.Fly.Enabled);
        r.Run.Until("the policeman walks up", () => c.step == 1, 1, walk);
        int frames = r.Until("the explosion", () => c.Boom!.ActiveSelf, 1.2);
        Assert.InRange(Seconds(r.Run, frames), CtSc_1.BoomDelay - 0.02f, CtSc_1.BoomDelay + 0.05f);
        // The camera's body leaves kinematic mode, so from here physics moves it; the next wait,
        // for NoiseDelay, is counted from this moment.
        r.Until("the camera is knocked loose", () => !c.RigCamera!.IsKinematic, 0.3);
        frames = r.Until("the robbers and Zed come in", () => c.IACC[1]!.SceneObject.ActiveSelf, 0.3);
        Assert.InRange(Seconds(r.Run, frames), CtSc_1.NoiseDelay - 0.02f, CtSc_1.NoiseDelay + 0.05f);

        // The first robber is in: the alarm. No subtitle viewer here, so the line counts as shown at once.
        r.Run.Until("the alarm starts", () => c.Sirena!.Enabled, 1, walk);
        Assert.True(c.Sirena!.Enabled);
        Assert.All(c.Signals, s => Assert.True(s.Enabled));
        r.Until("the look lesson begins", () => c.LookLessonRunning, 0.2);
        Assert.Equal(["start", "part1"], events);
        // Between the parts the lesson gets its handler and controls, and the flying camera gives
        // up the view.
        Assert.True(th.Enabled && between.ActiveSelf);
        Assert.False(r.Fly.Enabled);
        // The noise picture fades from full over 2.56 s.
        frames = r.Until("the noise has faded", () => !noise.SceneObject.ActiveSelf, 3);
        Assert.InRange(Seconds(r.Run, frames), 2.4f, 2.6f);

        // The look lesson may take any time.
        r.Jump(30);
        // No timer may end the lesson: after 30 more seconds it is still running, and StartPart2
        // is what moves the cutscene on.
        Assert.True(c.LookLessonRunning);
        c.StartPart2();
        // The repeated call must be ignored; otherwise the second part would run twice and the
        // events at the end would not match.
        c.StartPart2();
        r.Frames(1);
        Assert.False(th.Enabled || between.ActiveSelf);
        Assert.True(r.Fly.Enabled);
        frames = r.Run.Until("the policeman runs in", () => c.step == 5, 3, walk);
        // Only a lower limit, because the walk comes on top of the delay.
        Assert.True(Seconds(r.Run, frames) >= CtSc_1.CopRunDelay, "the policeman ran before his delay");

        // Three shots take 0.35 s from the first to the robber's fall.
        frames = r.Until("the first robber falls", () => c.IACC[1]!.RB!.IsKinematic, 1);
        Assert.InRange(Seconds(r.Run, frames), CtSc_1.AimDelay + 0.35f - 0.02f, CtSc_1.AimDelay + 0.35f + 0.05f);
        frames = r.Until("Zed shoots the policeman", () => c.IACC[0]!.RB!.IsKinematic, 1);
        // Counted anew from the first robber's fall, since Zed aims and fires only then. The same
        // AimDelay and three-shot time apply as before.
        Assert.InRange(Seconds(r.Run, frames), CtSc_1.AimDelay + 0.35f - 0.02f, CtSc_1.AimDelay + 0.35f + 0.05f);
        Assert.True(c.IACC[3]!.Anim!.GetBool("FireStay"));
        r.Run.Until("the last robber has run off", () => events.Count == 3, 4, walk);
        Assert.Equal(["start", "part1", "end"], events);
        // Zed's firing pose, seen as set after his shots, has to be cleared by the time the scene
        // ends.
        Assert.False(c.IACC[3]!.Anim!.GetBool("FireStay"));
        Assert.True(th.Enabled && between.ActiveSelf && wall.Enabled);
        Assert.False(c.SceneObject.ActiveSelf);
        Assert.False(r.Fly.Enabled);
    }

    [Fact]
    public void On_the_game_scene_the_intro_speaks_its_four_lines_in_order_hands_the_look_lesson_the_view_and_ends_with_the_player_in_control()
    {
        using var p = new ScenePlay(prefs: CutsceneSceneTests.StoryDone());
        var body = PlScrN.Info!;
        var hud = UIGamePanel.I!.SceneObject;
        float yaw = MathX.ToEuler(body.TF.Rotation).Y;
        var c = TutorialCutscene.Place<CtSc_1>(null, body.TF.Position + body.TF.Forward * 3f, yaw);
        bool ended = false;
        c.EndCutScene += () => ended = true;
        var lines = new List<string>();
        void Listen()
        {
            // Run during the waits of both parts, so the list grows across them and holds a line
            // only once.
            var line = DialogViewer.I!.CurrentLine;
            if (line.Length > 0 && !lines.Contains(line)) lines.Add(line);
        }
        c.StartPart1();
        p.Frame();
        Assert.False(hud.ActiveSelf);
        Assert.True(c.Rec!.ActiveInHierarchy, "the security camera's recording mark is not shown");
        p.Until("the first part ends on Zed's line", () => c.LookLessonRunning, 30, Listen);
        // Only the first line may have been spoken before the lesson; the other three belong to
        // the second part.
        Assert.Equal([QuestMsgN.GetDialog(0, 0)![0].text], lines);
        Assert.True(hud.ActiveSelf);
        Assert.False(c.Rec.ActiveInHierarchy || c.Cracks!.ActiveInHierarchy);
        Assert.False(body.AI!.IsActive);
        c.StartPart2();
        p.Until("the second part ends", () => ended, 40, Listen);
        // The heard lines are narrowed to the four of the intro and keep their order, so other
        // dialogue is ignored while a missing or swapped line fails.
        Assert.Equal(new[] { 0, 1, 2, 3 }.Select(d => QuestMsgN.GetDialog(0, d)![0].text), lines.Where(l => new[] { 0, 1, 2, 3 }.Any(d => QuestMsgN.GetDialog(0, d)![0].text == l)));
        Assert.True(hud.ActiveSelf);
        Assert.False(body.AI.IsActive);
        Assert.False(FlyingCamImproved.I!.Enabled);
        p.Frame();
        // The recording mark may have been destroyed or merely hidden; both pass. IsAlive comes
        // first, so the state of a destroyed object is not asked for.
        Assert.False(c.Rec.IsAlive() && c.Rec.ActiveInHierarchy);
    }
}
