using System.Numerics;
using Engine;
using Game.Tests.Framework;
using UserDialogMessage;

namespace Game.Tests.Shops;

/// <summary>The real game scene driven as a player drives it: keys held, fingers on the canvas, the ad host's answers.</summary>
internal sealed class ShopPlay : ScenePlay
{
    public ShopPlay(IPreferenceStore? store = null, int money = 0, bool fullCity = false)
        : base(prefs: store, fullCity: fullCity, bootFrames: 400)
    {
        StaticData.PD.Money = money;
        PlCtrl.I!.ControlMoney.Init();
    }

    public UIUserDialogMessage Dialog => ControllerUserDialogMessage.I!.UIUserDialogMessagePanel!;
    public bool DialogShown => Dialog.SceneObject.ActiveInHierarchy;
    public SetUIShopNhouse Window => SceneObject.FindObjectOfType<SetUIShopNhouse>(true)!;
    public bool WindowShown => Window.SceneObject.ActiveInHierarchy;
    public int Money => PlCtrl.I!.ControlMoney.Money;
    public Transform Body => PlScrN.Info!.Transform;

    public static CitySite Site(BuildingSiteKind kind) => SceneObject.FindObjectsOfType<CitySite>().First(s => s.Kind == kind);

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public void Press(string path) => Tap(Window.Transform.Find("Card/" + path)!);

    /// <summary>Accepts the dialog: the accept button, then the rewarded video watched to its end.</summary>
    public void Accept()
    {
        Tap(Dialog.Transform.Find("Card/Accept")!);
        SceneObject.Find("ADSS")!.SendMessage("RVCallBack");
        Frame();
    }

    public void Cancel() => Tap(Dialog.Transform.Find("Card/Cancel")!);

    /// <summary>Stands the player a few steps outside a site's door, facing it with the view behind him, and walks in.</summary>
    public bool WalkIn(CitySite site, int maxFrames = 240) => WalkIn(site, () => DialogShown, maxFrames);

    /// <summary>As <see cref="WalkIn(CitySite, int)"/>, stopping once <paramref name="asked"/> holds.</summary>
    public bool WalkIn(CitySite site, Func<bool> asked, int maxFrames = 240)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, site.Transform.Rotation);
        var start = site.Entrance + fwd * 4f + new Vector3(0, 0.1f, 0);
        var facing = MathX.LookRotation(-fwd);
        Body.SetPositionAndRotation(start, facing);
        var cam = FreeLookCam.I!;
        cam.LookAtDirection = -fwd;
        cam.SetMode(CameraState.FixedDirection);
        Frames(5);
        for (int i = 0; i < maxFrames && !asked(); i++) Frame(() => Input.SetKey(KeyCode.W, true));
        Frame(() => Input.SetKey(KeyCode.W, false));
        cam.SetMode(CameraState.HANDLE);
        return asked();
    }

    /// <summary>Walks away from the door until the zone lets him go.</summary>
    public void WalkOut(int frames = 90)
    {
        for (int i = 0; i < frames; i++) Frame(() => Input.SetKey(KeyCode.S, true));
        Frame(() => Input.SetKey(KeyCode.S, false));
    }

    /// <summary>A car of a kind with the player at the wheel, standing at a point.</summary>
    public AboutCar Drive(CarsKinds kind, Vector3 at, Quaternion rot)
    {
        var car = StaticDataObjects.Cars.CreateGameCarByIDAtPosition((int)kind, at, rot, new Color(0.1f, 0.2f, 0.9f))!;
        Frame();
        PlCtrl.I!.CarControl.ForceSeatInVehicle(car);
        Frames(10);
        Assert.True(PlCtrl.I.CarControl.IsPlayerCar(car), "the player is not at the wheel");
        return car;
    }
}
