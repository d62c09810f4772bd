/*
 * Checks that packages and bought rounds stay in step between the player, the HUD panel and the
 * saved counts in StaticData.PD. PackagesControl is the way in: its counts are set or added to,
 * then a key or a tap spends them, and the tests read both the save and the button. Index 0 of the
 * panel is first aid and index 1 is armour.
 */
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Economy;

/// <summary>The HUD's first-aid and armour package buttons, pressed with their keys and fingers.</summary>
public class PackageSceneTests
{
    private static UIPanelPackage Panel => UIGamePanel.I!.PackagesPanel!.GetComponent<UIPanelPackage>()!;

    [Fact]
    public void A_health_package_fills_up_once_and_the_last_armour_package_hides_its_button()
    {
        using var p = new ScenePlay();
        PackagesControl.I!.PackageHealth = 2;
        PackagesControl.I.PackageArmor = 1;
        p.Life.HP = 40;
        p.Life.ARMOR = 40; // above the low-armour offer, whose dialog would take the touch
        p.Key(KeyCode.H);
        Assert.Equal(100, p.Life.HP);
        Assert.Equal(1, StaticData.PD.CountHealthPackage);
        Assert.True(Panel.ButtonObjects[0]!.ActiveSelf);
        Assert.Equal("1", Panel.Texts[0]!.Content);
        // The key spends nothing when there is nothing to heal, so the second package is kept.
        p.Key(KeyCode.H); // at full health
        Assert.Equal(1, StaticData.PD.CountHealthPackage);

        p.Tap(Panel.ButtonObjects[1]!.Transform);
        Assert.Equal(100, p.Life.ARMOR);
        Assert.Equal(0, StaticData.PD.CountArmorPackage);
        Assert.False(Panel.ButtonObjects[1]!.ActiveSelf);

        // Dead, a package does nothing.
        p.Life.TakeDamage(1000, true, (SceneObject?)null);
        p.Key(KeyCode.H);
        Assert.Equal(1, StaticData.PD.CountHealthPackage);
    }

    [Fact]
    public void A_package_added_while_the_panel_is_hidden_shows_when_it_is_shown_again()
    {
        using var p = new ScenePlay();
        UIGamePanel.I!.OnActivityCar(true);
        Assert.False(Panel.SceneObject.ActiveInHierarchy);
        // The panel is hidden while the player is in a car, so the new count has to be on its text
        // and button once it returns.
        PackagesControl.I!.AddPackage(TypePackage.Armor, 1);
        UIGamePanel.I.OnActivityCar(false);
        Assert.Equal("1", Panel.Texts[1]!.Content);
        Assert.True(Panel.ButtonObjects[1]!.ActiveSelf);
        PackagesControl.I.AddPackage(TypePackage.FirstAid, 5000);
        // A package count stops at 999, however many are added.
        Assert.Equal(999, StaticData.PD.CountHealthPackage);
    }

    [Fact]
    public void Bought_rounds_go_to_the_held_shotgun_and_to_the_save_without_one()
    {
        using var p = new ScenePlay();
        var pc = PackagesControl.I!;
        StaticData.PD.CountAmmoWeapons[PackagesControl.AmmoGunId] = 0;
        pc.AddAmmo(PackagesControl.AmmoGunId, 150);
        Assert.Equal(150, StaticData.PD.CountAmmoWeapons[PackagesControl.AmmoGunId]);

        PlCtrl.I!.ControlWeapon.GrantWeapon(WeaponsKinds.DefaultShotgun, 0);
        var shotgun = PlCtrl.I.ControlWeapon.GetWeaponByKind(WeaponsKinds.DefaultShotgun)!;
        int had = shotgun.OverAllAmmo;
        // The gun was granted with 0 rounds, so what it holds comes from the 150 saved before, cut
        // to its maximum.
        Assert.Equal(Math.Min(150, shotgun.Info!.MaxCountAmmo), had);
        pc.AddAmmo(PackagesControl.AmmoGunId, 5);
        Assert.Equal(Math.Min(had + 5, shotgun.Info.MaxCountAmmo), shotgun.OverAllAmmo);
        // Once the shotgun is held, new rounds go to it and the save copies its capped total, so
        // rounds above the maximum are not kept there.
        Assert.Equal(shotgun.OverAllAmmo, StaticData.PD.CountAmmoWeapons[PackagesControl.AmmoGunId]);
        // The count starts at -1 to reveal a write: index 2 is accepted yet leaves it untouched,
        // and index 3 is refused.
        int count = -1;
        Assert.True(pc.GetData(2, ref count));
        Assert.Equal(-1, count);
        Assert.False(pc.GetData(3, ref count));
    }
}
