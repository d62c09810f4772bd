using Engine;

namespace Game;

/// <summary>The car shop: a bought car is made in its delivery zone with the player at the wheel.</summary>
public sealed class ControllerShopCars : ControllerShop<ShopCarCategory, ShopCar>
{
    public const int DeliveryZone = 1;

    public static ControllerShopCars? I { get => WorldSingleton<ControllerShopCars>.Value; set => WorldSingleton<ControllerShopCars>.Value = value; }

    public InteractiveCarsStore? InteractiveCarsStore;

    protected override void Awake() => I = this;

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    protected override void Init() => Register(ShopType.CARS, ObjectType.CARS_SHOP, GameText.Get("shop.cars.welcome"),
        [GameText.Get("shop.unavailable"), "", GameText.Get("shop.bought"), ""]);

    /// <summary>Takes the price only when the zone exists; always answers false (the window is closed by then).</summary>
    public bool Buy(int zoneID, CarsKinds kind, int price)
    {
        var store = InteractiveCarsStore;
        if (!store.IsAlive() || !store.HasZone(zoneID))
        {
            EditorDebugError.AnyError(typeof(ControllerShopCars), "no delivery zone " + zoneID, false);
            return false;
        }
        var car = store.CreateCarInZone(zoneID, kind);
        if (car is null) return false;
        ShopOffer.Pay(price);
        if (PlCtrl.I.IsAlive()) PlCtrl.I.CarControl.ForceSeatInVehicle(car);
        if (UI.IsAlive()) UI.Active(false);
        return false;
    }
}
