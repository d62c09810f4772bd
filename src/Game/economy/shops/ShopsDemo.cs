using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A test aid for screenshots (GRITSTONE_DEMO=weaponshop, house, paintshop or garage; never in the normal game): the player,
/// with money, stands a few steps from the weapon shop's or the house's door, or sits at the wheel a short drive from the paint shop or the garage.
/// </summary>
public sealed class ShopsDemo : Behaviour
{
    public BuildingSiteKind Kind;

    public static void Install(IEnumerable<CitySite> sites)
    {
        var kind = (Environment.GetEnvironmentVariable("GRITSTONE_DEMO") ?? "") switch
        {
            "weaponshop" => BuildingSiteKind.WeaponShop,
            "house" => BuildingSiteKind.House,
            "paintshop" => BuildingSiteKind.PaintShop,
            "garage" => BuildingSiteKind.Garage,
            _ => BuildingSiteKind.None,
        };
        if (kind == BuildingSiteKind.None || !sites.Any(s => s.Kind == kind)) return;
        new SceneObject("ShopsDemo").AddComponent<ShopsDemo>().Kind = kind;
    }

    protected override void Start()
    {
        var site = SceneObject.FindObjectsOfType<CitySite>().FirstOrDefault(s => s.Kind == Kind);
        var body = PlScrN.Info;
        if (site is null || !body.IsAlive() || !PlCtrl.I.IsAlive()) return;
        PlCtrl.I.ControlMoney.Money = 5000;
        var fwd = Vector3.Transform(Vector3.UnitZ, site.Transform.Rotation);
        if (Kind is BuildingSiteKind.WeaponShop or BuildingSiteKind.House)
        {
            body.Transform.SetPositionAndRotation(site.Entrance + fwd * 2.6f + new Vector3(0, 0.1f, 0), MathX.LookRotation(-fwd));
            // The view starts behind him, facing the door, and stays the player's to turn.
            if (FreeLookCam.I.IsAlive())
            {
                FreeLookCam.I.Transform.Rotation = MathX.LookRotation(-fwd);
                FreeLookCam.I.PositionCameraToChar();
            }
            return;
        }
        var car = StaticDataObjects.Cars.CreateGameCarByIDAtPosition((int)CarsKinds.Solo, site.DriveIn + fwd * 12f + new Vector3(0, 0.6f, 0),
            MathX.LookRotation(-fwd), new Color(0.12f, 0.25f, 0.85f));
        if (car.IsAlive()) StartRoutine(Seat(car));
    }

    private System.Collections.IEnumerator Seat(AboutCar car)
    {
        yield return null;
        if (car.IsAlive() && PlCtrl.I.IsAlive()) PlCtrl.I.CarControl.ForceSeatInVehicle(car);
    }
}
