using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// For screenshots (GRITSTONE_DEMO=courier, never in the normal game): the player is set down by the courier giver and
/// walks into the zone; after reading the offer for a few seconds he accepts it he is set beside the courier car, gets in through
/// the car button and drives the course through the HUD's pedals, steering at each checkpoint in turn, with the traffic taken off the streets.
/// </summary>
public sealed class CourierDemo : Behaviour
{
    private int step;
    private float t;

    protected override void Update()
    {
        var hub = PlCtrl.I;
        var body = PlScrN.Info;
        if (!hub.IsAlive() || !body.IsAlive()) return;
        t += Clock.UnscaledDeltaTime;
        var giver = SceneObject.FindObjectsOfType<OSMQuestGiver>().FirstOrDefault(g => g.Info.ID == 1);
        switch (step)
        {
            case 0:
                if (t < 1f || giver is null) return;
                var fwd = giver.Transform.Forward;
                fwd = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z));
                var at = giver.Transform.Position + fwd * 5f;
                body!.TF.SetPositionAndRotation(new Vector3(at.X, body.TF.Position.Y, at.Z), MathX.LookRotation(-fwd, Vector3.UnitY));
                if (FreeLookCam.I.IsAlive()) FreeLookCam.I!.Transform.Rotation = MathX.LookRotation(-fwd, Vector3.UnitY);
                hub!.Joystick = new Stick(new Vector2(0f, 0.45f));
                Next(1);
                break;
            case 1:
                if (giver is not null && FreeLookCam.I.IsAlive())
                {
                    var to = giver.Transform.Position - body!.TF.Position;
                    FreeLookCam.I!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
                }
                if (OSMQuestGiverControl.state != OSMQuestGiverControlState.Enter) return;
                hub!.Joystick = new Stick(default);
                Next(2);
                break;
            case 2: // the offer is read for a few seconds, then accepted with its button
                if (t > 4f && OSMQuestGiverControl.state == OSMQuestGiverControlState.Enter)
                    foreach (var panel in SceneObject.FindObjectsOfType<OSMQuestGiverUI>()) panel.AcceptMission();
                if (OSMMissionControl.mission is not OSMCarMission m || !m.curVeh.IsAlive()) return;
                var car = m.curVeh!;
                // An empty street, so the drive is not lost in a jam.
                if (TStraffSpawnItN.I.IsAlive()) TStraffSpawnItN.I!.ActiveAllCars(false, true);
                var back = car.Transform.Position - car.Transform.Forward * 3.5f;
                body!.TF.SetPositionAndRotation(new Vector3(back.X, body.TF.Position.Y, back.Z), MathX.LookRotation(car.Transform.Forward, Vector3.UnitY));
                Next(3);
                break;
            case 3:
                if (t < 1f) return;
                UserInterfaceCallback.OnClickButtonCar();
                Next(4);
                break;
            case 4:
                if (!hub!.CarControl.IsPlayerControlled) return;
                Drive(hub.CarControl.GetVehicle() as AboutCar);
                break;
        }
    }

    private static void Drive(AboutCar? car)
    {
        var pedals = VechCtrlMediator.I;
        var course = CheckpointsCars.I;
        if (!car.IsAlive() || !pedals.IsAlive() || !course.IsAlive() || OSMMissionControl.mission is null)
        {
            if (pedals.IsAlive()) { pedals!.OnControlButtons(0, false); pedals.OnControlButtons(2, false); pedals.OnControlButtons(3, false); }
            return;
        }
        var target = course!.GetCurrentCheckpoint();
        if (target is null) return;
        var to = target.Position - car!.TF.Position;
        to.Y = 0;
        float side = to.LengthSquared() > 0.01f ? Vector3.Dot(Vector3.Normalize(to), car.TF.Right) : 0f;
        bool fast = car.Controller.IsAlive() && car.Controller!.speed > 55f;
        pedals!.OnControlButtons(0, !fast);
        pedals.OnControlButtons(3, side > 0.05f);
        pedals.OnControlButtons(2, side < -0.05f);
    }

    private void Next(int s)
    {
        Log.Info("courier demo: step " + s + " at " + (PlScrN.Info.IsAlive() ? PlScrN.Info!.TF.Position.ToString() : "-"));
        step = s;
        t = 0f;
    }

    private sealed class Stick(Vector2 motion) : IMoveStick
    {
        public Vector2 PublicMotion => motion;
    }
}
