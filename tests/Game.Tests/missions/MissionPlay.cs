using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Missions;

/// <summary>A player on the real game scene going after side missions: walking to givers, pressing buttons, driving.</summary>
internal sealed class MissionPlay : ScenePlay
{
    public MissionPlay(Action<GameRun>? before = null) : base(before: run =>
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        before?.Invoke(run);
    })
    {
        Seconds(0.2);
    }

    public static OSMQuestGiver Giver(int id) => SceneObject.FindObjectsOfType<OSMQuestGiver>().Single(g => g.Info.ID == id);
    public static OSMQuestGiverUI Panel => SceneObject.FindObjectsOfType<OSMQuestGiverUI>().Single();
    public static OSMMissionUI Hud => SceneObject.FindObjectsOfType<OSMMissionUI>().Single();
    public static CtrlQuestUIn Results => QuestKosiliCtrl.I!.MissionUI!;
    public static bool Running => QuestKosiliCtrl.I!.haveMission;

    /// <summary>Set down a few metres off the giver's zone, then walks in.</summary>
    public void WalkIntoGiver(int id)
    {
        var g = Giver(id).Transform.Position;
        var fwd = Giver(id).Transform.Forward;
        var from = g + Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z)) * 7f;
        Player.SetPositionAndRotation(new Vector3(from.X, Player.Position.Y, from.Z), Quaternion.Identity);
        Seconds(0.3);
        Assert.True(WalkTo(g, () => Panel.IsOpen, 8), "walking into the giver's zone opened no offer");
        Frame(() => Input.SetKey(KeyCode.W, false));
    }

    /// <summary>A click on a button of the interface, by its object's name under a root.</summary>
    public void Click(Transform root, string name)
    {
        var t = MyHelper.FindChild(root, name);
        Assert.True(t is not null && t.SceneObject.ActiveInHierarchy, name + " is not on screen");
        Tap(t!);
    }

    public void Accept() => Click(Panel.Transform, "Accept");

    /// <summary>Stands beside the mission car and gets in with E.</summary>
    public AboutCar GetIntoMissionCar(AboutCar car)
    {
        var fwd = car.TF.Forward;
        fwd = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z));
        var at = car.TF.Position - fwd * 3.5f;
        Player.SetPositionAndRotation(new Vector3(at.X, Player.Position.Y, at.Z), MathX.LookRotation(fwd, Vector3.UnitY));
        for (int i = 0; i < 120 && !UIGamePanel.I!.CEB!.SceneObject.ActiveSelf; i++) Frame();
        Frame(() => Input.SetKey(KeyCode.E, true));
        Frame(() => Input.SetKey(KeyCode.E, false));
        Until("the player is in the car", () => PlCtrl.I!.CarControl.IsPlayerControlled, 15);
        Assert.True(PlCtrl.I!.CarControl.IsPlayerCar(car), "never got into the mission car");
        return car;
    }

    /// <summary>Drives with the keys toward a point: W for gas, A/D to steer at it, until done or out of time.</summary>
    public bool DriveTo(AboutCar car, Vector3 target, Func<bool> done, double maxSeconds = 40)
    {
        for (int i = 0; i < maxSeconds * 60; i++)
        {
            if (done()) return true;
            var to = target - car.TF.Position;
            to.Y = 0;
            float side = Vector3.Dot(Vector3.Normalize(to), car.TF.Right);
            var steer = side > 0.05f ? KeyCode.D : side < -0.05f ? KeyCode.A : KeyCode.None;
            bool fast = car.Controller!.speed > 55f;
            Frame(() =>
            {
                Input.SetKey(KeyCode.A, steer == KeyCode.A);
                Input.SetKey(KeyCode.D, steer == KeyCode.D);
                Input.SetKey(KeyCode.W, !fast);
            });
        }
        Frame(() => { Input.SetKey(KeyCode.W, false); Input.SetKey(KeyCode.A, false); Input.SetKey(KeyCode.D, false); });
        return done();
    }

    public static AboutCar MissionCar() => (AboutCar)((OSMCarMission)OSMMissionControl.mission!).curVeh!;
}
