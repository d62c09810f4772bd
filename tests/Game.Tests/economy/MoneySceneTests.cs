/*
 * Follows money from its source to the label that shows it, and checks the other things a player
 * picks up. Each test builds a ScenePlay, sets the wallet, health or armour first, then places a
 * drop or pickup with Ahead and holds W until it is taken. Shown turns the HUD label into a list
 * of distinct texts, so counting can be compared as a sequence and not frame by frame. Tests that
 * pause set the time scale to 0, let time run, and put it back to 1 before they check that nothing
 * aged.
 */
using System.Numerics;
using BonusPickup;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Economy;

/// <summary>The wallet on the HUD, money and guns dropped by the dying, and the pickups, walked over with the W key.</summary>
public class MoneySceneTests
{
    private static MoneyUILabel Wallet => SceneObject.FindObjectOfType<MoneyUILabel>()!;

    /// <summary>A point on the ground a few metres ahead, where the W key walks the player.</summary>
    private static Vector3 Ahead(ScenePlay p, float metres)
    {
        // The camera's heading is flattened before it is normalised, so the distance along the
        // ground is exact however far the camera tilts. The result keeps the player's own height,
        // and the heading must not be straight up or down, which would leave nothing to normalise.
        var cam = FreeLookCam.I!.camTrans!;
        var f = cam.Forward;
        f.Y = 0;
        return p.Player.Position + Vector3.Normalize(f) * metres;
    }

    private static List<string> Shown(ScenePlay p, int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            // The text is read before the frame runs, so the first entry is what the label showed
            // on entry; repeats are dropped, and a value is listed again only if another came
            // between.
            var c = Wallet.moneyLabelText!.Content;
            if (seen.Count == 0 || seen[^1] != c) seen.Add(c);
            p.Frame();
        }
        return seen;
    }

    /// <summary>
    /// The step depends on the distance to cover: 2500 goes by thousands with a last step of 500,
    /// while 7 goes by ones. The starting value is missing from each sequence because the first
    /// step is already on the label when Money has been set, before a frame runs.
    /// </summary>
    [Theory]
    [InlineData(0, 2500, new[] { "1000", "2000", "2500" })]
    [InlineData(2500, 0, new[] { "1500", "500", "0" })]
    [InlineData(100, 107, new[] { "101", "102", "103", "104", "105", "106", "107" })]
    public void The_hud_wallet_counts_toward_a_change_in_steps(int from, int to, string[] sequence)
    {
        using var p = new ScenePlay();
        PlCtrl.I!.ControlMoney.Money = from;
        // The count up to the starting amount has to finish first, or its steps would mix with the
        // sequence under test.
        p.Seconds(3);
        Assert.Equal(from.ToString(), Wallet.moneyLabelText!.Content);
        PlCtrl.I.ControlMoney.Money = to;
        Assert.Equal(sequence, Shown(p, 60));
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(350, 10)]
    [InlineData(12345, 1000)]
    public void The_older_label_counts_from_zero_to_the_saved_money_one_step_a_frame(int saved, int step)
    {
        using var p = new ScenePlay();
        PlCtrl.I!.ControlMoney.Money = saved;
        var go = new SceneObject("OldWallet");
        var text = go.AddComponent<Text>();
        var label = go.AddComponent<DollarsN>();
        label.moneyLabelText = text;
        var seen = new List<string>();
        // The loop ends once the saved sum is shown; 400 frames is only a limit for a label that
        // never arrives.
        for (int i = 0; i < 400 && (seen.Count == 0 || seen[^1] != saved.ToString()); i++)
        {
            p.Frame();
            // Text that is still empty is passed over, since it could not be parsed as a number
            // below.
            if (text.Content.Length > 0 && (seen.Count == 0 || seen[^1] != text.Content)) seen.Add(text.Content);
        }
        // The routine's first round runs in the frame it starts, so a frame shows the second step first.
        var shown = seen.Select(int.Parse).ToList();
        Assert.Equal(saved, shown[^1]);
        // The last pair is left out because the final step may be shorter: 12345 goes from 12000
        // to 12345, a step of 345, which the next assertion only limits to the full step.
        Assert.All(shown.Zip(shown.Skip(1)).SkipLast(1), pair => Assert.Equal(step, pair.Second - pair.First));
        Assert.True(shown[^1] - shown[^2] <= step);
        // The count allows one either way for the missed first step and a short last one: 12345 /
        // 1000 is 12, so 11 to 13 texts pass.
        Assert.InRange(seen.Count, saved / step - 1, saved / step + 1);

        // The label must also count downward; three steps of one fit into the five frames.
        label.Cash = saved - 3;
        for (int i = 0; i < 5; i++) p.Frame();
        Assert.Equal((saved - 3).ToString(), text.Content);
    }

    [Fact]
    public void A_change_during_a_count_redirects_it_and_a_hidden_hud_resumes_toward_the_wallet()
    {
        using var p = new ScenePlay();
        var wallet = PlCtrl.I!.ControlMoney;
        wallet.Money = 0;
        p.Seconds(1);
        wallet.Money = 2500;
        for (int i = 0; i < 7; i++) p.Frame();
        wallet.Money = 3100; // a second reward while the first is counted
        var seen = Shown(p, 60);
        // The count carries on from the figure on show: 2000, then 3000, then the remaining 100.
        // It neither stops at 2500 nor starts again from zero.
        Assert.Equal(["2000", "3000", "3100"], seen);

        wallet.Money = 0;
        for (int i = 0; i < 3; i++) p.Frame();
        var label = Wallet;
        // The label is switched off in the middle of its count down from 3100 and misses the
        // change to 40, so on its return it has to read the wallet afresh and not finish the old
        // count.
        label.SceneObject.SetActive(false);
        wallet.Money = 40;
        p.Seconds(1);
        label.SceneObject.SetActive(true);
        p.Seconds(1);
        Assert.Equal("40", label.moneyLabelText!.Content);
    }

    [Fact]
    public void Money_dropped_by_a_dying_carrier_is_walked_over_paid_and_shown_rising()
    {
        using var p = new ScenePlay();
        PlCtrl.I!.ControlMoney.Money = 0;
        var carrier = new SceneObject("Carrier");
        // The carrier stays inactive until it has both components and its place, so it enters the
        // scene complete.
        carrier.SetActive(false);
        var life = carrier.AddComponent<HealScr>();
        carrier.AddComponent<DollarsOwn>();
        carrier.Transform.Position = Ahead(p, 4f);
        carrier.SetActive(true);
        life.HP = 100;
        p.Frame();
        life.TakeDamage(1000, true, (SceneObject?)null);
        p.Frame();
        var drop = SceneObject.FindObjectOfType<MoneyCash>()!;
        Assert.NotNull(drop);
        Assert.InRange(drop.LifeTime, 15f, 20f);

        // The walk ends on the first frame that pays. The wallet began at 0, so its balance is
        // exactly the amount of this one bundle, and the floating text can be compared with it.
        for (int i = 0; i < 240 && PlCtrl.I.ControlMoney.Money == 0; i++) p.Frame(() => Input.SetKey(KeyCode.W, true));
        p.Frame(() => Input.SetKey(KeyCode.W, false));
        Assert.InRange(PlCtrl.I.ControlMoney.Money, 50, 150);
        p.Frame();
        var rising = SceneObject.FindObjectOfType<TakenMoneyView>()!;
        Assert.Equal("+" + PlCtrl.I.ControlMoney.Money, rising.innerText!.Content);
        float y = rising.Transform.Position.Y;
        p.Seconds(1);
        Assert.True(rising.Transform.Position.Y > y);
        p.Seconds(1.2);
        Assert.False(rising.IsAlive(), "the floating amount stayed");
    }

    [Fact]
    public void Unclaimed_drops_vanish_after_their_lifetime_and_a_pause_delays_it_and_a_disabled_carrier_drops_nothing()
    {
        using var p = new ScenePlay();
        var far = p.Player.Position + new Vector3(40, 0, 40);
        var money = DropObjects.DropMoney(0, far)!;
        var gun = DropObjects.DropGun(WeaponsKinds.DefaultShotgun, 0, far + Vector3.UnitX)!;
        // The longer of the two lifetimes is used, so that one wait covers both drops.
        float life = Math.Max(money.LifeTime, gun.LifeTime);
        TmngrScr.SetScaleTime(0f);
        // Thirty seconds is longer than the 20 a bundle may last at most, so drops that aged
        // during the pause would be gone by now.
        p.Seconds(30);
        TmngrScr.SetScaleTime(1f);
        Assert.True(money.IsAlive() && gun.IsAlive(), "a paused game aged the drops");
        p.Seconds(life + 0.2);
        Assert.False(money.IsAlive() || gun.IsAlive());

        var carrier = new SceneObject("Quiet");
        var hp = carrier.AddComponent<HealScr>();
        hp.HP = 100;
        // With DollarsOwn disabled the same deadly damage must leave no bundle; the earlier one
        // has already vanished, so a bundle found here could only be new.
        carrier.AddComponent<DollarsOwn>().Enabled = false;
        hp.TakeDamage(1000, true, (SceneObject?)null);
        p.Frame();
        Assert.Null(SceneObject.FindObjectOfType<MoneyCash>());
    }

    [Fact]
    public void A_fixed_empty_bundle_pays_nothing_but_shows_plus_zero_and_an_empty_gun_just_vanishes()
    {
        using var p = new ScenePlay();
        PlCtrl.I!.ControlMoney.Money = 10;
        var money = DropObjects.DropMoney(0, Ahead(p, 3f))!;
        // Set before the player reaches the bundle, so that it pays exactly the 0 it was dropped
        // with.
        money.FixMoney = true;
        // The gun lies three metres beyond the bundle on the same line, so one walk takes the
        // bundle first and the gun second.
        var gun = DropObjects.DropGun(WeaponsKinds.DefaultPistol, 0, Ahead(p, 6f))!;
        p.Until("the bundle is taken", () => !money.IsAlive(), 5, () => Input.SetKey(KeyCode.W, true));
        // The floating amount is looked for one frame after the bundle has gone, to give it time
        // to appear.
        p.Frame(() => Input.SetKey(KeyCode.W, true));
        Assert.Equal(10, PlCtrl.I.ControlMoney.Money);
        Assert.Contains(SceneObject.FindObjectsOfType<TakenMoneyView>(), v => v.innerText!.Content == "+0");
        p.Until("the gun is taken", () => !gun.IsAlive(), 5, () => Input.SetKey(KeyCode.W, true));
        p.Frame(() => Input.SetKey(KeyCode.W, false));
        Assert.Null(PlCtrl.I.ControlWeapon.GetWeaponByKind(WeaponsKinds.DefaultPistol));
    }

    [Fact]
    public void The_missing_money_popup_hides_after_two_seconds_of_game_time()
    {
        using var p = new ScenePlay();
        NoCoin.Show();
        var popup = NoCoin.I!;
        Assert.True(popup.SceneObject.ActiveSelf);
        TmngrScr.SetScaleTime(0f);
        p.Seconds(3);
        TmngrScr.SetScaleTime(1f);
        Assert.True(popup.SceneObject.ActiveSelf, "a paused game hid the popup");
        // The paused seconds do not count, so the full two seconds are still to run; 0.1 is added
        // to pass the limit.
        p.Seconds(2.1);
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_dropped_gun_walked_over_gives_its_rounds_to_the_gun_of_its_kind()
    {
        using var p = new ScenePlay();
        PlCtrl.I!.ControlWeapon.GrantWeapon(WeaponsKinds.DefaultPistol, 10);
        var pistol = PlCtrl.I.ControlWeapon.GetWeaponByKind(WeaponsKinds.DefaultPistol)!;
        int before = pistol.OverAllAmmo;
        var gun = DropObjects.DropGun(WeaponsKinds.DefaultPistol, 30, Ahead(p, 4f))!;
        p.Until("the gun is taken", () => !gun.IsAlive(), 4, () => Input.SetKey(KeyCode.W, true));
        p.Frame(() => Input.SetKey(KeyCode.W, false));
        Assert.Equal(before + 30, pistol.OverAllAmmo);
    }

    /// <summary>
    /// The border lies at half: 50 is refilled to 100 and uses no package, while 51 stays as it is
    /// and adds one package.
    /// </summary>
    [Theory]
    [InlineData(PickupType.Health, 50, 0, 100, 0)]
    [InlineData(PickupType.Health, 51, 0, 51, 1)]
    [InlineData(PickupType.Armor, 20, 0, 100, 0)]
    [InlineData(PickupType.Armor, 80, 3, 80, 4)]
    public void A_pickup_walked_over_refills_when_low_and_becomes_a_package_above_half(PickupType type, int had, int packages, int after, int packagesAfter)
    {
        using var p = new ScenePlay();
        var spawner = PickUpSpawnerN.I!;
        Assert.Equal(3, spawner.currentPickups);
        bool armor = type == PickupType.Armor;
        if (armor) { p.Life.ARMOR = had; StaticData.PD.CountArmorPackage = packages; }
        else { p.Life.HP = had; StaticData.PD.CountHealthPackage = packages; }
        var template = spawner.templatePickups.First(t => t!.GetComponent<NewPickedN>()!.type == type)!;
        var pickup = template.Spawn(Ahead(p, 4f) + Vector3.UnitY, Quaternion.Identity)!;
        pickup.GetComponent<NewPickedN>()!.ID = -1;
        // A taken pickup is switched off, so the wait looks at ActiveSelf, where the money and gun
        // drops are checked with IsAlive.
        p.Until("the pickup is taken", () => !pickup.ActiveSelf, 4, () => Input.SetKey(KeyCode.W, true));
        p.Frame(() => Input.SetKey(KeyCode.W, false));
        Assert.Equal(after, armor ? p.Life.ARMOR : p.Life.HP);
        Assert.Equal(packagesAfter, armor ? StaticData.PD.CountArmorPackage : StaticData.PD.CountHealthPackage);
    }

    [Fact]
    public void The_spawner_places_three_then_one_each_interval_up_to_its_points_and_frees_taken_points()
    {
        using var p = new ScenePlay();
        var spawner = PickUpSpawnerN.I!;
        int points = spawner.spawnpoints.Length;
        Assert.Equal(Math.Min(15, points), spawner.capPickups);
        Assert.Equal(3, spawner.currentPickups);
        Assert.Equal(points - 3, spawner.freePoints.Count);
        // One pickup comes every 45 seconds, so 46 seconds adds exactly one to the first three.
        p.Jump(46);
        Assert.Equal(4, spawner.currentPickups);
        spawner.ClearBonus(spawner.spawnpoints.Length); // out of range: nothing
        Assert.Equal(4, spawner.currentPickups);
        // Four are out, so the cap needs its value less 4 further intervals; waiting two more than
        // that shows that the spawner stops there. With a cap of 15 that is 13 intervals where 11
        // would do.
        p.Jump(45 * (Math.Min(15, points) - 2));
        Assert.Equal(spawner.capPickups, spawner.currentPickups);
        Assert.Equal(points - spawner.capPickups, spawner.freePoints.Count);
    }
}
