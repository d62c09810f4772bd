/*
 * Covers three older pieces: the generic category browser, the places where a car shop's cars
 * stand, and a property that earns money over time. The browser test needs no scene and runs small
 * scripts of steps against a Controller of strings. The other two boot a ShopPlay, build their own
 * scene objects and read the components' public fields, with the property paced by counted frames.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Shops;

/// <summary>The older shop views' browser and car places, and the income property.</summary>
public class OlderViewsTests
{
    // Steps: n next, p previous, c<id> choose a category; each followed by the current item (or "-" for none) and the count.
    [Theory]
    [InlineData("n:b3 n:c3 n:a3 p:c3 p:b3")]
    [InlineData("c2:x1 n:x1 p:x1 c9:-0 n:-0 c1:a3 c9:-0 c2:x1")]
    [InlineData("c3:-0 n:-0 p:-0")]
    public void The_browser_wraps_round_its_category_and_an_unknown_or_empty_one_shows_nothing(string script)
    {
        // Three sizes of category are set up: three items, one and none. ID 9 in the scripts is in
        // no category at all.
        var c = new Controller<string>
        {
            ItemsList = new() { [1] = ["a", "b", "c"], [2] = ["x"], [3] = [] },
            categoryID = 1,
        };
        int empty = 0;
        c.SetEmptyCategoryEvent += () => empty++;
        c.Init();
        Assert.Equal("a", c.GetCurrent());
        int expectedEmpty = 0;
        foreach (var step in script.Split(' '))
        {
            // "n:b3" splits into the action "n" and the wish "b3": current item b of 3. "c9:-0"
            // chooses category 9 and wants no item and a count of 0.
            var (act, want) = (step[..step.IndexOf(':')], step[(step.IndexOf(':') + 1)..]);
            if (act == "n") c.NextItem();
            else if (act == "p") c.PrevItem();
            else
            {
                c.SetCategory(int.Parse(act[1..], System.Globalization.CultureInfo.InvariantCulture));
                // Only choosing an empty or unknown category raises the event. Next and Prev
                // inside one do not, so "c3:-0 n:-0 p:-0" expects one call.
                if (want[0] == '-') expectedEmpty++;
            }
            Assert.Equal(want[0] == '-' ? null : want[..1], c.GetCurrent());
            // A count below zero is accepted as none.
            Assert.Equal(int.Parse(want[1..], System.Globalization.CultureInfo.InvariantCulture), Math.Max(0, c.GetItemsCount()));
        }
        Assert.Equal(expectedEmpty, empty);
    }

    [Fact]
    public void The_cars_of_a_visit_stand_in_rows_of_three_by_the_chosen_shops_point_and_random_places_keep_their_bounds()
    {
        using var p = new ShopPlay();
        var maker = CrShCtrlN.Instance!;
        var door = SceneObject.FindObjectsOfType<MapInteractiveObject>().First(m => m.Type == ObjectType.CARS_SHOP);
        var point = new SceneObject("CarGeneratePoint").Transform;
        point.Position = new Vector3(10, 1, 20);
        maker.Shops = [new CarShopCoordinates { EnterToShop = door, CarGeneratePoint = point }];
        // A leftover count from an earlier visit, which choosing a shop must reset to 0.
        maker.boughtedCars = 2;
        maker.SetCurrentShop(door);
        Assert.Equal(0, maker.boughtedCars);
        // Places are offsets from the shop's point: 4 along X, and 8 along Z for each further row.
        // Index 2 is (14, 1, 28) and index 5 is (14, 1, 36).
        Vector3[] want = [new(10, 1, 20), new(14, 1, 20), new(14, 1, 28), new(10, 1, 28), new(14, 1, 20), new(14, 1, 36), new(10, 1, 36)];
        Assert.Equal(want, Enumerable.Range(0, want.Length).Select(maker.SetCarPosition));
        for (int i = 0; i < 50; i++)
        {
            // The two offsets may come in either order: 3 and -2 around X 10 give 8 to 13, around
            // Z 20 give 18 to 23. Equal offsets, as below, leave a single value.
            var r = maker.ReturnRandomVectorXZ(3f, -2f);
            Assert.InRange(r.X, 8f, 13f);
            Assert.InRange(r.Z, 18f, 23f);
            Assert.Equal(1f, r.Y);
            var e = maker.ReturnRandomVectorXZ(5f, 5f);
            Assert.InRange(e.X, 14.9f, 15.1f);
        }
        // No listed shop has a door with this ID, so the current shop is cleared rather than kept.
        maker.SetCurrentShop(door.ID + 1);
        Assert.Null(maker.currentShop);
        maker.SetCurrentShop(door.ID);
        Assert.NotNull(maker.currentShop);
        maker.SetEmptyShop();
        Assert.Null(maker.currentShop);
    }

    [Fact]
    public void An_owned_property_earns_to_its_cap_on_game_time_and_collecting_starts_it_again()
    {
        using var p = new ShopPlay();
        // Ownership is entered under the same number as estate.ID, before the component exists, so
        // it starts as owned.
        StaticData.PD.AvailableObjects[7] = (int)EstateState.AVAILABLE;
        var o = new SceneObject("Estate");
        var view = new SceneObject("View");
        view.Transform.SetParent(o.Transform, false);
        view.SetActive(false);
        var label = o.AddComponent<TextMesh>();
        var estate = o.AddComponent<EstateScrN>();
        estate.ID = 7;
        estate.intervalTime = 1f;
        estate.cashForInterval = 10;
        estate.LimitCash = 25;
        estate.cashLabel = label;
        int[] seen = new int[4];
        // 61 frames of 1/60 s are just over the one-second interval, so each round earns once: 10,
        // 20, then 30 cut to the cap of 25, where it stays.
        for (int s = 0; s < 4; s++) { p.Frames(61); seen[s] = estate.currentCash; }
        Assert.True(view.ActiveSelf);
        Assert.Equal([10, 20, 25, 25], seen);
        Assert.True(estate.isLimitCache);
        Assert.Equal("Profit : 25", label.Text);
        Clock.TimeScale = 0f;
        p.Frames(120);
        Clock.TimeScale = 1f;
        // GetCash hands over the sum and empties it, so the second call returns 0.
        Assert.Equal(25, estate.GetCash());
        Assert.Equal("Profit : 0", label.Text);
        Assert.Equal(0, estate.GetCash());
        p.Frames(61);
        Assert.Equal(10, estate.currentCash);

        var idle = new SceneObject("NotOwned").AddComponent<EstateScrN>();
        idle.ID = 8;
        idle.cashForInterval = 10;
        idle.intervalTime = 1f;
        // Over two intervals pass, so a property earning without being owned would show it.
        p.Frames(130);
        Assert.Equal(0, idle.currentCash);
        Assert.Equal(EstateState.MOOT, idle.State);
    }
}
