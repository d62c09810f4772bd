using System.Numerics;
using Engine;

namespace Game.Tests.Playthrough;

/// <summary>
/// The paint shop and the garage as a player uses them: a car taken from the street is driven into the paint shop
/// and repainted for a video, then into the garage's forecourt and parked, so that the garage's slot keeps the new
/// paint for the next start. Only the stick, the car keys, clicks on the dialogs and the advert's X.
/// </summary>
public static class GarageSteps
{
    /// <summary>Takes a car, stops it in the paint shop and answers the offer with "Free": the video is watched and the car comes out repainted.</summary>
    public static void RepaintForAVideo(Playthrough p)
    {
        var hands = new Driving(p);
        var shop = ShopSteps.Site(BuildingSiteKind.PaintShop);
        string free = GameText.Get("paint.free");
        hands.TakeACar(headingFor: shop.DriveIn);
        var car = Driving.MyCar;
        hands.Drive("the paint shop", () => shop.DriveIn, () => Near(car, shop.DriveIn, 2f) || p.FindText(free) is not null, 90, turnRound: true);
        hands.Brake();
        p.Until("the paint shop offers a repaint", () => p.FindText(free) is not null, 4);
        int adverts = p.AdvertsClosed;
        p.ClickText(free);
        p.Until("the video is watched and closed by its X", () => p.AdvertsClosed > adverts, 10);
        // The spray turns the car round to face out of the shop; its new colour is drawn from its kind's, so it may be the old one.
        p.Until("the car is repainted and turned to face out of the shop", () => Vector3.Dot(car.TF.Forward, shop.Transform.Forward) > 0.98f, 3);
        if (p.FindText(free) is not null) p.Fail("the repaint offer stayed after its video");
    }

    /// <summary>
    /// Drives the car the player sits in to the garage's forecourt until the park question comes, answers yes (its
    /// video watched and closed), and closes the house window the garage opens on its cars.
    /// </summary>
    public static void ParkInGarage(Playthrough p)
    {
        var hands = new Driving(p);
        var garage = ShopSteps.Site(BuildingSiteKind.Garage);
        var slots = GarCtrlNN.I!.saveElement.SaveInfo;
        int parked = slots.Count;
        string yes = GameText.Get("building.yes");
        var car = Driving.MyCar;
        var paint = Paint(car);
        int kind = car.ID.ID;
        hands.Drive("the garage's forecourt", () => garage.DriveIn, () => p.FindText(yes) is not null, 120, turnRound: true);
        hands.Brake();
        int adverts = p.AdvertsClosed;
        p.ClickText(yes);
        p.Until("the video is watched and closed by its X", () => p.AdvertsClosed > adverts, 10);
        p.Until("the car is parked in the garage", () => slots.Count == parked + 1, 3);
        var slot = slots[^1];
        if (slot.ID != kind || string.Join("_", slot.Color) != paint) p.Fail($"the garage kept car kind {slot.ID} in {string.Join("_", slot.Color)}, not {kind} in {paint}");
        if (car.IsAlive() || Playthrough.Car is not null) p.Fail("the parked car is still in the street, or the player still sits in a car");
        var window = SceneObject.FindObjectOfType<SetUIShopNhouse>() ?? p.Fail<SetUIShopNhouse>("no house window");
        p.Until("the house opens on its cars", () => window.SceneObject.ActiveInHierarchy && p.FindText(GameText.Get("house.cars.get")) is not null, 3);
        p.ClickText("X");
        p.Until("the house window closes", () => !window.SceneObject.ActiveInHierarchy, 3);
    }

    private static bool Near(AboutCar car, Vector3 at, float within) => Playthrough.Flat(car.TF.Position - at) < within;

    /// <summary>The body's colour as the garage writes it: red_green_blue_alpha, 0..255.</summary>
    private static string Paint(AboutCar car)
    {
        var c = car.Details.IsAlive() && car.Details!.ModelMaterial is { } m ? m.Color : Color.White;
        static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return $"{B(c.R)}_{B(c.G)}_{B(c.B)}_{B(c.A)}";
    }
}
