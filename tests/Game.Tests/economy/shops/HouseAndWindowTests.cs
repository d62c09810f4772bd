/*
 * Drives the shop and house window through ShopPlay, which boots the real scene, and checks what
 * the window shows against the save data, the player and the preview camera. A test opens the
 * window either by walking into a site and accepting the dialog, or by calling a controller's
 * ActiveByID or OnClickSection directly. From there input goes through Press, which taps a path
 * under the window's Card node. Controllers and StaticData.PD are reached through static members,
 * so a ShopPlay has to be built before they are read.
 */
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Shops;

/// <summary>The house's sections, the clothes shop and the window's browsing, on the real game scene.</summary>
public class HouseAndWindowTests
{
    [Fact]
    public void The_house_lists_the_saved_guns_and_its_use_button_takes_one_in_hand()
    {
        // The store outlives the first play, so the second one boots from the guns saved here
        // rather than from values still in memory.
        var store = new CountingStore();
        using (var first = new ShopPlay(store))
        {
            StaticData.PD.OpenWeapons[(int)WeaponsKinds.DefaultPistol] = 1;
            StaticData.PD.OpenWeapons[(int)WeaponsKinds.RifleM16] = 1;
            StaticData.SavePlayerData();
            // With the tutorial marked as seen, the door asks with the ordinary dialog that WalkIn
            // waits for, and no window button is locked.
            Prefs.SetInt(BildTutor.SeenKey, 1);
        }
        using var p = new ShopPlay(store);
        var weapons = PlCtrl.I!.ControlWeapon;
        // Either the switch to fists succeeds or fists are already in hand. Both ways the pistol
        // found in hand later can only come from the Use button.
        Assert.True(weapons.ChooseWeapon(WeaponsSubTypes.FISTS) || weapons.Weapon!.CurrentTypeWeapon == WeaponsSubTypes.FISTS);
        Assert.True(p.WalkIn(ShopPlay.Site(BuildingSiteKind.House)), "the house did not ask");
        p.Accept();
        Assert.True(p.WindowShown);
        Assert.Equal(MyObjectType.HOUSE, p.Window.Mode);
        Assert.Equal(new[] { (int)WeaponsSubTypes.PISTOLS, (int)WeaponsSubTypes.RIFLES }, p.Window.CategoriesData.Select(c => c.ID).Order());
        Assert.Equal(GameText.Get("house.weapons"), p.Window.HouseHead.Names[0]!.Content);

        // Tab buttons are numbered by their position in CategoriesData, not by category ID, so the
        // position is looked up first.
        p.Press("Tab" + Array.FindIndex(p.Window.CategoriesData, c => c.ID == (int)WeaponsSubTypes.PISTOLS));
        Assert.Equal("Glock", p.Window.Items.Name!.Content);
        Assert.Equal(GameText.Get("house.use"), p.Window.ButtonsHouse.Message!.Content);
        p.Press("Use");
        Assert.Equal(WeaponsSubTypes.PISTOLS, weapons.Weapon!.CurrentTypeWeapon);
        Assert.Equal(GameText.Get("house.weapons.used"), p.Window.ButtonsHouse.Message!.Content);

        // The cars tab of a house without parked cars does nothing.
        p.Press("HouseHead/Section2");
        Assert.Equal(HouseElementType.Weapons, CtrlHouseN.I!.Weapons!.GetHouseType());
        Assert.Equal(GameText.Get("house.weapons.used"), p.Window.ButtonsHouse.Message!.Content);
    }

    [Fact]
    public void A_bought_mask_is_worn_at_once_shown_as_bought_and_taken_off_in_the_house()
    {
        using var p = new ShopPlay(money: 600);
        Assert.True(p.WalkIn(ShopPlay.Site(BuildingSiteKind.ClothesShop)), "the clothes shop did not ask");
        p.Accept();
        Assert.Equal("Hollis K", p.Window.Items.Name!.Content);
        p.Press("Buy");
        // The mask costs 500: 600 at the start leaves 100, too little for a second one.
        Assert.Equal(100, p.Money);
        Assert.Equal((int)ClothKinds.HollisK, StaticData.PD.ClothesOnHero[(int)ClothesSlotType.HEAD]);
        Assert.True(ClCtrlN.I!.currentObjs[(int)ClothesSlotType.HEAD].IsAlive(), "the mask is not on his head");
        Assert.Equal(StatusModelShop.Bought, p.Window.CurrentOffer!.GetStatus(CurrencyType.MONEY));
        Assert.Equal(GameText.Get("shop.bought"), p.Window.ButtonStore.Message!.Content);
        p.Press("Buy");
        Assert.Equal(100, p.Money);

        p.Press("Close");
        // The house section is opened through its controller, without a walk to the house. It
        // reuses the window the clothes shop has just closed.
        CtrlHouseN.I!.OnClickSection((int)HouseElementType.Clothes);
        Assert.Equal("Hollis K", p.Window.Items.Name!.Content);
        Assert.Equal(GameText.Get("house.clothes.used"), p.Window.ButtonsHouse.Message!.Content);
        p.Press("Use");
        // -1 marks an empty slot. Taking the mask off clears only what is worn; the ownership
        // entry checked below stays 1.
        Assert.Equal(-1, StaticData.PD.ClothesOnHero[(int)ClothesSlotType.HEAD]);
        Assert.False(ClCtrlN.I.currentObjs[(int)ClothesSlotType.HEAD].IsAlive());
        Assert.Equal(1, StaticData.PD.Clothes[(int)ClothKinds.HollisK]);
        Assert.Equal(GameText.Get("house.use"), p.Window.ButtonsHouse.Message!.Content);
    }

    [Fact]
    public void The_item_counter_wraps_round_its_category_and_is_empty_for_a_single_item()
    {
        using var p = new ShopPlay();
        ControllerShopCars.I!.ActiveByID(0);
        int n = ControllerShopCars.I.GetCategories()[0].Types.Count;
        // With two items a step either way from the first would give "2/2", so only three or more
        // tell Prev from Next.
        Assert.True(n > 2);
        Assert.Equal("1/" + n, p.Window.Items.Counter!.Content);
        // The preview shows the item's own model on the preview camera's layer, and the next one replaces it.
        var shown = p.Window.lastGO!;
        // The reference is kept so that the check after Prev can tell that this very object was
        // destroyed.
        Assert.True(shown.IsAlive());
        Assert.All(shown.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(CamViewScrN.GunsCameraLayer, r.SceneObject.Layer));
        Assert.True(CamViewScrN.I!.Cam!.Enabled);
        p.Press("Prev");
        Assert.False(shown.IsAlive(), "the previous preview was left behind");
        Assert.Equal(n + "/" + n, p.Window.Items.Counter.Content);
        p.Press("Next");
        Assert.Equal("1/" + n, p.Window.Items.Counter.Content);
        p.Press("Next");
        Assert.Equal("2/" + n, p.Window.Items.Counter.Content);
        // The item index stood at 1 ("2/n"), so finding 0 afterwards shows that a change of tab
        // starts again at the first item. Indexes count from 0, the counter from 1.
        p.Press("Tab1");
        Assert.Equal(1, p.Window.indexCategory);
        Assert.Equal(0, p.Window.indexItem);

        p.Press("Close");
        SceneObject.FindObjectOfType<ControllerShopWeapons>()!.ActiveByID(0);
        Assert.Equal("Glock", p.Window.Items.Name!.Content);
        Assert.Equal("", p.Window.Items.Counter.Content);
    }

    [Fact]
    public void A_shop_without_visible_categories_shows_no_tabs_and_no_preview()
    {
        using var p = new ShopPlay();
        var shop = new SceneObject("EmptyShop").AddComponent<ControllerShopWeapons>();
        shop.UI = p.Window;
        // The only category is available but not visible, and visibility alone keeps it out of
        // CategoriesData.
        shop.categories.Add(new ShopWeaponCategory { Category = WeaponsSubTypes.PISTOLS, Visible = 0, Available = 1 });
        p.Frame();
        shop.ActiveByID(0);
        Assert.True(p.WindowShown);
        Assert.Empty(p.Window.CategoriesData);
        Assert.All(p.Window.Categories.Categories, t => Assert.False(t!.SceneObject.ActiveSelf));
        Assert.False(p.Window.Preview!.ActiveSelf);
        Assert.False(CamViewScrN.I!.Cam!.Enabled);
        // No assertion follows: these presses pass by not throwing while there is no current item.
        p.Press("Next");
        p.Press("Buy");
    }

    [Fact]
    public void The_first_building_of_a_kind_stays_registered_and_an_unknown_kind_asks_nothing()
    {
        using var p = new ShopPlay();
        var registry = CtrlGoToBild.I!;
        var first = registry.Controllers[ObjectType.WEAPON_SHOP];
        var second = new SceneObject("SecondShop").AddComponent<ControllerShopWeapons>();
        p.Frame();
        Assert.Same(first, registry.Controllers[ObjectType.WEAPON_SHOP]);
        // The callback fails the test if it is ever run, and the dialog check below covers the
        // question itself.
        registry.EnterToInteractive(ObjectType.MASKS_SHOP, 0, () => Assert.Fail("ran"));
        p.Frame();
        Assert.False(p.DialogShown);
        Assert.NotSame(first, second);
    }
}
