using System.Numerics;
using Engine;
using Game.Tests.Framework;
using UserDialogMessage;

namespace Game.Tests.Missions.Story.Mission2;

/// <summary>The game scene with story mission 2 made by Zed's call, played as a player plays it: walking, driving with
/// the car keys, the dialogs' buttons tapped and the ad host's answers.</summary>
internal sealed class Mission2Play : ScenePlay
{
    public Mission2Play(bool rus = false) : base(before: _ => StaticData.RUL = rus) =>
        Until("the navigation mesh is up", () => SceneObject.FindObjectOfType<NavBake>(true) is { Installed: true }, 3);

    public Quest2MainLineN Mission => SceneObject.FindObjectOfType<Quest2MainLineN>()!;
    public IReadOnlyList<string> Events => Run.Analytics.Events;
    public static ControllerUserDialogMessage Dialog => ControllerUserDialogMessage.I!;
    public static bool DialogUp => Dialog.UIUserDialogMessagePanel!.SceneObject.ActiveInHierarchy;
    public static string DialogText => Dialog.UIUserDialogMessagePanel!.MainMessage!.Content;
    public static string Subtitle => DialogViewer.I!.isDialogShow ? DialogViewer.I.CurrentLine : "";
    public static bool ArrowOn(Transform t) => CheckPointArrow.Instance!.Targets.Any(n => n.Target == t);
    public static CtrlQuestUIn Panels => QuestKosiliCtrl.I!.MissionUI!;
    public static bool Dead => PlScrN.Info.IsAlive() && !PlScrN.Info!.LifeControl!.isLived;
    public static VisualGetInCar Seat => PlScrN.Info!.GetCarControl!;

    /// <summary>Story mission 1 is done: Zed rings 5 s later; the call is answered and skipped line by line until the mission is made.</summary>
    public Quest2MainLineN TalkToZed()
    {
        QuestKosiliCtrl.I!.COMPLETE_MISSION(1);
        Jump(5.25);
        var phone = SceneObject.FindObjectOfType<CellarPhoneUI>(true)!;
        Tap(phone.MobilePhonePanel!.Transform.Find("Answer")!);
        Until("the call has been talked through", () => SceneObject.FindObjectOfType<Quest2MainLineN>() is not null, 60,
            () => { if (DialogViewer.I!.isDialogShow) DialogViewer.I.SkipOneRecordDialog(); });
        return Mission;
    }

    public void AcceptDialog(string answer = "RVCallBack")
    {
        Tap(Dialog.UIUserDialogMessagePanel!.Transform.Find("Card/Accept")!);
        Answer(answer);
        Frame();
    }

    public void CancelDialog() => Tap(Dialog.UIUserDialogMessagePanel!.Transform.Find("Card/Cancel")!);

    /// <summary>Puts the player on foot at <paramref name="at"/> (the test's set-up, not play).</summary>
    public void PlaceOnFoot(Vector3 at, float yaw = 0f)
    {
        PlScrN.Info!.TF.SetPositionAndRotation(at, MathX.Euler(0f, yaw, 0f));
        Frame();
    }

    /// <summary>A car of the catalog parked at <paramref name="at"/>, facing <paramref name="yaw"/>.</summary>
    public static AboutCar ParkCar(int id, Vector3 at, float yaw)
    {
        var go = StaticCarData.CreateCarByIDAtPosition(id, at, MathX.Euler(0f, yaw, 0f))!;
        go.SetActive(true);
        var car = go.GetComponent<AboutCar>()!;
        if (car.AI.IsAlive()) car.AI!.Enabled = false;
        if (car.Navigation.IsAlive()) car.Navigation!.Enabled = false;
        return car;
    }

    /// <summary>Walks to the car's door and gets in with the car key.</summary>
    public void GetIn(AboutCar car)
    {
        var door = car.TF.Position - car.TF.Right * 2f;
        Assert.True(WalkTo(door, () => Vector3.Distance(Player.Position, door) < 0.8f), "the player did not reach the car: " + Player.Position + " car " + car.TF.Position);
        Frame(() => Input.SetKey(KeyCode.W, false));
        Until("the get-in button offers the car", () => Seat.targetVeh == car, 2);
        Key(KeyCode.E);
        Until("the player sits in the car", () => PlCtrl.I!.CarControl.IsPlayerCar(car), 5);
    }

    public void GetOut()
    {
        Key(KeyCode.E);
        Until("the player is out of the car", () => !Seat.CharInVehicle, 5);
    }

    public AboutCar Car => (AboutCar)Seat.curVeh!;

    /// <summary>One frame of driving toward <paramref name="target"/> with the car keys: steer to it, gas, brake when near.</summary>
    public void DriveFrame(Vector3 target, float slowWithin = 0f, float cruise = 60f)
    {
        var car = Car.TF;
        var to = target - car.Position;
        to.Y = 0;
        var fwd = car.Forward;
        fwd.Y = 0;
        float angle = MathF.Atan2(Vector3.Cross(fwd, to).Y, Vector3.Dot(fwd, to)) * 180f / MathF.PI;
        float speed = Car.Controller!.speed;
        bool slow = to.Length() < slowWithin;
        float limit = slow ? 15f : MathF.Abs(angle) > 30f ? 30f : cruise;
        // The wheels turn fast: the key is held on a share of the frames that grows with the angle.
        steerPhase += Math.Clamp(MathF.Abs(angle) / 25f, 0f, 1f);
        bool steer = MathF.Abs(angle) > 2f && steerPhase >= 1f;
        if (steer) steerPhase -= 1f;
        Frame(() =>
        {
            // Keys stay held until they are let go.
            Input.SetKey(KeyCode.RightArrow, steer && angle > 0f);
            Input.SetKey(KeyCode.LeftArrow, steer && angle < 0f);
            Input.SetKey(KeyCode.UpArrow, speed < limit);
            Input.SetKey(KeyCode.Space, speed > limit + 10f);
        });
    }

    /// <summary>Drives through <paramref name="points"/> in turn, until <paramref name="done"/> holds.</summary>
    public bool DriveThrough(Vector3[] points, Func<bool> done, double seconds, float cruise = 60f)
    {
        int i = 0;
        for (int f = 0; f < seconds * 60; f++)
        {
            if (done()) { Release(); return true; }
            var to = points[i] - Car.TF.Position;
            to.Y = 0;
            if (to.Length() < 8f && i < points.Length - 1) i++;
            // Slow into a corner: the next point lies off the way to this one.
            bool corner = i < points.Length - 1 && to.Length() < 30f;
            DriveFrame(points[i], i == points.Length - 1 ? 12f : 0f, corner ? MathF.Min(cruise, 28f) : cruise);
        }
        Release();
        return done();
    }

    private float steerPhase;

    public void Release() => Frame(() =>
    {
        foreach (var k in new[] { KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Space, KeyCode.W }) Input.SetKey(k, false);
    });

    public void Brake(double seconds)
    {
        Release();
        for (int f = 0; f < seconds * 60 && (f < 30 || Car.Controller!.speed > 0.5f); f++) Frame(() => Input.SetKey(KeyCode.Space, true));
        Frame(() => Input.SetKey(KeyCode.Space, false));
    }
}
