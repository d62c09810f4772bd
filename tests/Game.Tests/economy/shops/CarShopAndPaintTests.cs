/*
 * Buys cars through the shop's offers and drives a car into the paint shop for a repaint, paid or
 * free. The purchase tests call Buy on an offer and read the money, the delivery zone and the car
 * the player ends up driving. The paint tests share DriveIntoPaintShop, which leaves the car
 * inside the spray with a wanted level of three; they then brake it with Space until the dialog
 * appears and choose one of its two buttons. A repaint shows in the material's colour and in the
 * cleared wanted level.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Shops;

/// <summary>Buying a car into its delivery zone, and the paint shop's repaint for money.</summary>
public class CarShopAndPaintTests
{
    [Fact]
    public void A_bought_car_is_made_in_its_zone_paid_for_and_driven_and_the_players_own_car_there_is_kept()
    {
        using var p = new ShopPlay(money: 10000);
        var shop = ControllerShopCars.I!;
        var zone = shop.InteractiveCarsStore!.InteractiveZones[0];
        // Half a unit from the zone's centre, so the car is in the way of the delivery and has to
        // be cleared.
        var parked = StaticDataObjects.Cars.CreateGameCarByIDAtPosition((int)CarsKinds.Blues, zone.Position + new Vector3(0, 0, 0.5f), zone.Qua, Color.White)!;
        p.Frames(2);
        shop.ActiveByID(0);
        var offer = shop.categories.SelectMany(c => c.Models).First(m => m.Type == CarsKinds.AlfaTown);
        // Buy returns false here although the purchase goes through, and also when it is refused
        // below. The money and the car tell the two apart, not the return value.
        Assert.False(offer.Buy(CurrencyType.MONEY));
        p.Frames(10);
        // The offer costs 4000, taken from the 10000 the player starts with.
        Assert.Equal(6000, p.Money);
        Assert.False(parked.IsAlive(), "a parked car was left in the delivery zone");
        var driven = PlCtrl.I!.CarControl.GetVehicle();
        Assert.NotNull(driven);
        Assert.Equal((int)CarsKinds.AlfaTown, driven!.ID.ID);
        Assert.False(p.WindowShown);

        // Another purchase clears the zone around the car the player now drives, and keeps it.
        Assert.NotNull(shop.InteractiveCarsStore.CreateCarInZone(ControllerShopCars.DeliveryZone, CarsKinds.Blues));
        p.Frames(2);
        Assert.True(((AboutCar)driven).IsAlive(), "the zone clearing destroyed the player's car");
    }

    [Fact]
    public void Without_a_delivery_zone_nothing_is_charged()
    {
        using var p = new ShopPlay(money: 10000);
        p.Run.ExpectReport("no delivery zone");
        var shop = ControllerShopCars.I!;
        // An empty list leaves the shop with nowhere to deliver. The purchase must be reported and
        // stopped before the money is taken.
        shop.InteractiveCarsStore!.InteractiveZones = [];
        var offer = shop.categories.SelectMany(c => c.Models).First();
        Assert.False(offer.Buy(CurrencyType.MONEY));
        Assert.Equal(10000, p.Money);
    }

    /// <summary>Drives a car with the W key into the paint shop, the player wanted with three stars.</summary>
    private static (PayAndSpray spray, AboutCar car, Color before, Economy.StandInPolice police) DriveIntoPaintShop(ShopPlay p)
    {
        var site = ShopPlay.Site(BuildingSiteKind.PaintShop);
        var spray = site.SceneObject.GetComponentInChildren<PayAndSpray>()!;
        // The site's own Z axis turned into the world. The car is set down six units out along it
        // and faces the opposite way, so driving forward takes it in.
        var fwd = Vector3.Transform(Vector3.UnitZ, site.Transform.Rotation);
        var car = p.Drive(CarsKinds.Solo, site.DriveIn + new Vector3(0, 0.6f, 0) + fwd * 6f, MathX.LookRotation(-fwd));
        // Read before the car reaches the spray, as the colour that a repaint is later compared
        // with.
        var before = car.Details!.ModelMaterial!.Color;
        var police = new Economy.StandInPolice { CrimeLVL = 3 };
        // Replaces the current wanted level, so that the test can read from its own object whether
        // the repaint cleared the stars.
        CrimeRating.Current = police;
        // Gives up after 300 frames without failing, so a caller should check isChecking, or the
        // dialog that follows from it.
        for (int i = 0; i < 300 && !spray.isChecking; i++) p.Frame(() => Input.SetKey(KeyCode.W, true));
        return (spray, car, before, police);
    }

    /// <summary>
    /// The two cases stand on either side of the price: 1000 is just enough and leaves 0, while 999
    /// is one short and stays untouched, along with the colour and the three stars.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, true)]
    [InlineData(999, 999, false)]
    public void A_car_that_stops_in_the_paint_shop_is_offered_a_repaint_for_money(int money, int left, bool repainted)
    {
        using var p = new ShopPlay(money: money);
        var (spray, car, before, police) = DriveIntoPaintShop(p);
        Assert.True(spray.isChecking, "the car never reached the paint shop");
        // The offer comes only to a car that has stopped, hence the handbrake key held until the
        // dialog is up.
        p.Until("the car, braked in the spray, is offered a repaint", () => p.DialogShown, 5, () => Input.SetKey(KeyCode.Space, true));
        p.Frame(() => Input.SetKey(KeyCode.Space, false));
        p.Cancel(); // the "-1000" button
        p.Frames(5);
        Assert.Equal(left, p.Money);
        Assert.Equal(repainted, car.Details!.ModelMaterial!.Color != before);
        Assert.Equal(repainted ? 0 : 3, police.CrimeLVL);
        if (!repainted)
        {
            Assert.Equal(GameText.Get("paint.no_money"), DialogViewer.I!.CurrentLine);
            return;
        }
        // Out again in the new colour: leaving the zone ends the visit.
        p.Until("the car has left the spray", () => spray.car is null, 10, () => Input.SetKey(KeyCode.S, true));
        Assert.False(spray.isChecking);
    }

    [Fact]
    public void The_free_repaint_waits_for_the_watched_video_and_costs_nothing()
    {
        using var p = new ShopPlay(money: 50);
        var (spray, car, before, police) = DriveIntoPaintShop(p);
        p.Until("the car, braked in the spray, is offered a repaint", () => p.DialogShown, 5, () => Input.SetKey(KeyCode.Space, true));
        p.Frame(() => Input.SetKey(KeyCode.Space, false));
        // Accept is the free way, in contrast to the Cancel button, which pays.
        p.Tap(p.Dialog.Transform.Find("Card/Accept")!);
        p.Frames(3);
        Assert.Equal(before, car.Details!.ModelMaterial!.Color); // not before the video is watched
        // Delivers the message that the video was watched; the repaint must follow from this and
        // not from the tap.
        SceneObject.Find("ADSS")!.SendMessage("RVCallBack");
        p.Frames(3);
        Assert.NotEqual(before, car.Details.ModelMaterial.Color);
        // 50 is far below the price of 1000, so a charge could not have gone unnoticed.
        Assert.Equal(50, p.Money);
        Assert.Equal(0, police.CrimeLVL);
        Assert.Contains(p.Run.Analytics.Events, m => m.Contains("Repaint Car - OnAdPaint"));
    }
}
