/*
 * Takes and removes the unique car bonus on a ShopPlay scene, and drives a hand-built offer panel
 * through its buttons. BonCotrlScrN records the created car in CreatedBonusesDict under
 * UNIQUE_CAR, and that entry decides whether another car is made. Removal drops the entry first
 * and destroys the car some seconds later, so the car tests keep their own reference to the object
 * and run frames between the steps.
 */
using System.Numerics;
using Engine;
using Game.Tests.Shops;

namespace Game.Tests.Economy;

/// <summary>The unique car bonus on the real game scene: one car at a time, taken away from under the player.</summary>
public class UniqueBonusTests
{
    /// <summary>
    /// Counts cars that are active in the hierarchy, so inactive ones don't disturb the before and
    /// after comparison.
    /// </summary>
    private static int Cars() => SceneObject.FindObjectsOfType<AboutCar>().Count(c => c.SceneObject.ActiveInHierarchy);

    [Fact]
    public void The_unique_car_stands_ahead_of_the_player_once_however_often_it_is_taken()
    {
        using var p = new ShopPlay();
        var bonuses = BonCotrlScrN.Instance!;
        // The scene may have cars of its own, so the test compares with this count rather than
        // with one.
        int before = Cars();
        bonuses.TakeUniqueCar(BonusType.InMoment);
        p.Frames(2);
        var car = bonuses.CreatedBonusesDict[GiftType.UNIQUE_CAR].BonusObject!;
        Assert.Equal("Dominator", car.GetComponent<AboutCar>()!.ID.Name);
        var ahead = p.Body.Position + p.Body.Forward * 10f;
        // Compares X and Z only, since the car may stand higher or lower than the player's body.
        // It must be within one unit of the point ten units ahead.
        Assert.InRange(Vector2.Distance(new(car.Transform.Position.X, car.Transform.Position.Z), new(ahead.X, ahead.Z)), 0f, 1f);
        bonuses.TakeUniqueCar(BonusType.InMoment);
        p.Frames(2);
        Assert.Equal(before + 1, Cars());
        // The same object must still be recorded: a car destroyed and replaced would also leave
        // the count at one more.
        Assert.Same(car, bonuses.CreatedBonusesDict[GiftType.UNIQUE_CAR].BonusObject);
    }

    [Fact]
    public void Taking_the_unique_car_away_gets_the_driver_out_first_and_a_new_one_can_be_taken_after()
    {
        using var p = new ShopPlay();
        var bonuses = BonCotrlScrN.Instance!;
        bonuses.TakeUniqueCar(BonusType.InMoment);
        p.Frames(30);
        var car = bonuses.CreatedBonusesDict[GiftType.UNIQUE_CAR].BonusObject!;
        var about = car.GetComponent<AboutCar>()!;
        // Puts the player in the car without the walk to its door, so that the removal has a
        // driver to deal with.
        PlCtrl.I!.CarControl.ForceSeatInVehicle(about);
        p.Frames(10);
        Assert.True(PlCtrl.I.CarControl.IsPlayerCar(about), "the player is not at the wheel");

        bonuses.DestroyUniqueCar(BonusType.ByTime);
        p.Frames(5);
        Assert.False(PlCtrl.I.CarControl.IsPlayerCar(about));
        // Control must be back on the player's body, and the body active again, before the car
        // goes; otherwise the player would vanish with it.
        Assert.Same(p.Body, PlScrN.CurrentObjectPlayerControl);
        Assert.True(p.Body.SceneObject.ActiveInHierarchy);
        Assert.True(car.Transform.Position.Y > p.Body.Position.Y + 50f, "the car was not lifted out of the street");
        Assert.False(bonuses.CreatedBonusesDict.ContainsKey(GiftType.UNIQUE_CAR));
        // 185 frames, a little over three seconds at sixty frames a second. The lifted car is
        // destroyed within that time.
        p.Frames(3 * 60 + 5);
        Assert.False(car.IsAlive());

        bonuses.DestroyUniqueCar(BonusType.ByTime); // nothing recorded: nothing happens
        bonuses.TakeUniqueCar(BonusType.InMoment);
        // Checked without running a frame: the new car exists as soon as the call returns, because
        // the old entry is already gone.
        Assert.True(bonuses.CreatedBonusesDict[GiftType.UNIQUE_CAR].BonusObject.IsAlive());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_take_bonus_panel_shows_its_offer_and_either_button_hides_it_with_the_answer(int button, bool taken)
    {
        // Button 0 answers true and button 1 answers false; both hide the panel.
        using var p = new ShopPlay();
        var root = SceneObject.FindObjectOfType<Canvas>()!.Transform;
        var rt = UiBuild.Rect("TakeBonusPanel", root, new(0.5f, 0.5f), Vector2.Zero, new(400, 300));
        var panel = rt.SceneObject.AddComponent<TakeBonusPanel>();
        panel.PanelObject = rt.SceneObject;
        panel.PanelText = UiBuild.Label(rt, "", 24, Color.White);
        var picture = UiBuild.Image(UiBuild.Rect("Image", rt), Color.White);
        // Starts disabled, so that the check after ShowPanel proves that showing a sprite enables
        // the picture.
        picture.Enabled = false;
        panel.BonusImage = picture;
        panel.Active(false);
        var answers = new List<bool>();
        panel.TakeBonusEvent += answers.Add;
        var car = Sprite.Solid(Color.White, 4, "Car");
        panel.ShowPanel("A car?", car, null);
        Assert.True(rt.SceneObject.ActiveSelf);
        Assert.Equal("A car?", panel.PanelText.Content);
        Assert.True(picture.Enabled);
        Assert.Same(car, picture.Sprite);
        // A null sprite leaves the earlier picture in place instead of clearing it.
        panel.ShowPanel("Again?", null, null);
        Assert.Same(car, picture.Sprite);
        // With true as its second argument the button gives no answer; the same call with false
        // raises the event and closes the panel.
        panel.OnButton(button, true);
        Assert.Empty(answers);
        panel.OnButton(button, false);
        Assert.Equal([taken], answers);
        Assert.False(rt.SceneObject.ActiveSelf);
    }
}
