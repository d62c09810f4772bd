using System.Numerics;
using Engine;

namespace Game.Tests.Missions.Story.Mission2;

/// <summary>Story mission 2 on the game scene, from Zed's call to the reward, played by a scripted player.</summary>
public class StoryMission2SceneTests
{
    private static readonly Vector3 StartZone = new(-260, 20, 700);

    [Fact]
    public void Smoke()
    {
        using var p = new Mission2Play();
        var m = p.TalkToZed();
        Assert.True(QuestKosiliCtrl.I!.haveMission);
        Assert.True(Mission2Play.ArrowOn(m.TZBeginMission!.Transform));
        p.PlaceOnFoot(StartZone - new Vector3(0, 0, 8));
        Assert.True(p.WalkTo(StartZone, () => Mission2Play.Subtitle == "Need a car"), "no notice");
        var car = Mission2Play.ParkCar(2, StartZone - new Vector3(-2, -0.4f, 16), 0f);
        p.Frame();
        p.GetIn(car);
        Assert.True(p.DriveThrough([StartZone], () => m.partID == 1, 20), "part 1 did not start: car " + car.TF.Position + " zone " + m.TZBeginMission.state + " ctl " + PlScrN.CurrentObjectPlayerControl!.Name + " sub " + Mission2Play.Subtitle + p.Trace);
        var zed = m.Part1!.Z!;
        Assert.True(p.DriveThrough([zed.TF.Position - new Vector3(4, 0, 0)], () => Vector3.Distance(car.TF.Position, zed.TF.Position) < 14f, 20, cruise: 30f), "not at zed");
        p.Brake(6);
        for (int i = 0; i < 20 * 60 && m.Part1.ZVEH != car; i++) { p.Frame(); if (i % 60 == 0) p.Trace += " | z " + zed.TF.Position.ToString("F1", null) + " car " + car.TF.Position.ToString("F1", null) + " mode " + zed.GetCarControl!.Mode + " tgt " + (zed.GetCarControl.targetVeh == car) + " seatT " + zed.GetCarControl.seatTarget?.Position + " cur " + (m.Part1.curCarForZ == car) + " en " + zed.GetCarControl.Enabled + " ai " + zed.AI!.Enabled; }
        Assert.True(m.Part1.ZVEH == car, p.Trace);
        Assert.True(p.DriveThrough([new(-260, 20, 776), new(-230, 20, 779), new(-165, 20, 779)], () => m.Part1.TZCutscene!.SceneObject.ActiveSelf, 60), "not at the drop zone " + car.TF.Position);
        p.Brake(1);
        p.GetOut();
        Assert.True(p.WalkTo(m.Part1.TZCutscene!.Transform.Position, () => m.partID == 2, 15), "not walked in");
        p.Until("the offer", () => Mission2Play.DialogUp, 40);
        Assert.Equal("Want a cool car?", Mission2Play.DialogText);
        p.CancelDialog();
        Assert.Contains(AnalyticsTexts.CoolCar(false), p.Events);
        var part2 = m.Part2!;
        Assert.True(Mission2Play.Seat.CharInVehicle);
        Assert.Equal(Quest2part2.PlayerCarTorque, part2.playerCar!.Controller!.engineTorque);
        p.Trace = "";
        var route = part2.runnerPath!.DataPath.Path.Select(w => w.Position).ToArray();
        bool won = p.DriveThrough(route, () => m.partID == 3, 90, cruise: 90f);
        Assert.True(won, "chase " + Mission2Play.DialogUp + " " + Mission2Play.DialogText + " tommy " + part2.runawayCar!.TF.Position + p.Trace);
        p.Trace = "";
        var cover = CoverSysReworkedN.Instance!;
        p.Until("the hallway fight runs", () => cover.CurrentMission is { MissionState: HallwayMissionState.PROCESS }, 40);
        var fight = cover.CurrentMission!;
        p.Until("the fight is won", () => m == null || !m.IsAlive() || fight.MissionState == HallwayMissionState.COMPLETE, 60, () =>
        {
            foreach (var e in fight.Transform.SceneObject.GetComponentsInChildren<HWenemy>())
                if (e.selfHealther!.isLived) { e.selfHealther.TakeDamage(1000, true, (SceneObject?)null); break; }
        });
        var c3 = m.Part3!.CutScene2!;
        var c2 = m.Part3!.CutScene1!;
        for (int i = 0; i < 90 * 60 && m.IsAlive(); i++) { p.Frame(); if (i % 120 == 0) p.Trace += " | c2 " + c2.step + "/" + c2.localstep + " c3 " + c3.step + "/" + c3.localstep + " pl " + p.Player.Position.ToString("F1", null) + " " + Mission2Play.Subtitle; }
        Assert.False(m.IsAlive(), p.Trace);
        Assert.Equal("1", Prefs.GetString("COMPLETE_MISSION2"));
    }
}
