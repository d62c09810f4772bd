using Engine;

namespace Game;

/// <summary>
/// For screenshots (GRITSTONE_DEMO=drive or burn): the player walks up to the parked car, gets in through the car
/// button, drives up the street, swerves into the buildings and gets out; with "burn" the crashed car then burns.
/// It presses the HUD's own buttons, so it plays through the same seams as a player.
/// </summary>
public sealed class CarDemo : Behaviour
{
    public string Mode = "drive";
    private int step;
    private float t;

    private static CrUsMoveScrN? Cars => PlCtrl.I.IsAlive() ? PlCtrl.I.CarControl : null;

    protected override void Update()
    {
        var hub = PlCtrl.I;
        var cars = Cars;
        if (!hub.IsAlive() || cars is null) return;
        t += TmngrScr.TimeDeltaTime;
        var pedals = VechCtrlMediator.I;
        switch (step)
        {
            case 0: // walk up the street until a car is offered
                if (t < 1f) return;
                hub.Joystick = new Stick(new(0f, 0.45f));
                var entry = PlScrN.Info.IsAlive() ? PlScrN.Info.GetCarControl : null;
                if (entry.IsAlive() && entry.targetVeh.IsAlive()) Next(1);
                break;
            case 1:
                hub.Joystick = new Stick(default);
                if (t < 0.3f) return;
                UserInterfaceCallback.OnClickButtonCar();
                Next(2);
                break;
            case 2: // seated: full gas up the street
                if (!cars.IsPlayerControlled) return;
                if (pedals.IsAlive()) pedals.OnControlButtons(0, true);
                Next(3);
                break;
            case 3: // then to the right, into the buildings
                if (t < 3.5f) return;
                if (pedals.IsAlive()) pedals.OnControlButtons(3, true);
                Next(4);
                break;
            case 4:
                if (t < 0.6f) return;
                if (pedals.IsAlive()) pedals.OnControlButtons(3, false);
                Next(5);
                break;
            case 5: // after the crash, let go and get out
                if (t < 2.5f) return;
                if (pedals.IsAlive()) { pedals.OnControlButtons(0, false); pedals.OnControlButtons(1, true); }
                Next(6);
                break;
            case 6:
                if (t < 1.5f) return;
                if (pedals.IsAlive()) pedals.OnControlButtons(1, false);
                var car = cars.GetVehicle() as AboutCar;
                UserInterfaceCallback.OnClickButtonCar();
                // The crashed car catches fire once the player is out; it burns out and explodes ten seconds later.
                if (Mode == "burn" && car.IsAlive() && car.LifeControl.IsAlive()) car.LifeControl.SetDamage(car.LifeControl.Life - CrLScrN.burnHP + 1f);
                Next(7);
                break;
        }
    }

    private void Next(int s)
    {
        step = s;
        t = 0f;
    }

    private sealed class Stick(System.Numerics.Vector2 motion) : IMoveStick
    {
        public System.Numerics.Vector2 PublicMotion => motion;
    }
}
