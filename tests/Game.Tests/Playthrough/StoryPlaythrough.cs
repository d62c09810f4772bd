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

    public static void AnswerZedsCall(GameRun run)
    {
    }

    public static void PlayStoryMission2(GameRun run)
    {
    }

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
