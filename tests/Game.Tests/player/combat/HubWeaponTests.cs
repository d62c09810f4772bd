/*
 * Checks the weapon operations behind the player's hub: lookup by kind, ammunition counts, saving
 * and restoring, and granting. The first two tests use the small combat and player scenes; the
 * last plays the real game through keys, mouse and wheel. Saved counts live in StaticData, which
 * is static, so the order of writing them, building the player and raising the pre-save event
 * matters. A saved count is clip plus reserve, and a restored gun gets all of it in the reserve.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;
using Game.Tests.Player;

namespace Game.Tests.Combat;

/// <summary>The hub's weapon operations, the saved ammunition and granting a weapon.</summary>
public class HubWeaponTests
{
    [Fact]
    public void The_hub_finds_guns_by_kind_counts_their_ammunition_and_switches_unlimited_ammunition()
    {
        using var c = new CombatScene(WeaponsKinds.DefaultPistol);
        var w = c.Weapons;
        var pistol = w.GetWeaponByKind(WeaponsKinds.DefaultPistol)!;
        Assert.Null(w.GetWeaponByKind(WeaponsKinds.RifleM16));
        c.Arm(WeaponsSubTypes.PISTOLS, 57); // clip 17, reserve 40
        // The text is clip, slash, reserve, and it is empty for a gun that is not carried.
        Assert.Equal("17/40", w.ViewCountAmmo(WeaponsKinds.DefaultPistol));
        Assert.Equal("17/40", WeaponModel.ViewCountAmmo(WeaponsKinds.DefaultPistol));
        Assert.Equal("", w.ViewCountAmmo(WeaponsKinds.RifleM16));
        Assert.False(w.IsFullAmmo(WeaponsKinds.DefaultPistol));
        Assert.False(w.IsFullAmmo(WeaponsKinds.RifleM16));
        w.AddWeaponAmmo(WeaponsKinds.DefaultPistol, 10);
        // The ten go to the reserve, 40 + 10, while the saved count also includes the clip: 17 +
        // 50 = 67.
        Assert.Equal(50, pistol.CountAmmo);
        Assert.Equal(67, StaticData.PD.CountAmmoWeapons[(int)WeaponsKinds.DefaultPistol]);
        w.AddWeaponAmmo(WeaponsKinds.DefaultPistol, 5000);
        // 50 + 5000 is cut to the reserve's limit of 1003.
        Assert.Equal(1003, pistol.CountAmmo);
        Assert.False(w.IsFullAmmo(WeaponsKinds.DefaultPistol)); // clip plus reserve is above the table's maximum
        // 986 in reserve and 17 in the clip make exactly 1003, which counts as full; the 1020
        // before did not.
        pistol.ChangeCountAmmo = 1003 - 17;
        Assert.True(w.IsFullAmmo(WeaponsKinds.DefaultPistol));
        w.AddWeaponAmmo(WeaponsKinds.RifleM16, 10); // not carried: nothing
        Assert.True(w.AvailableWeapon(WeaponsKinds.DefaultPistol));
        Assert.False(w.AvailableWeapon(WeaponsKinds.SniperRifle));
        var told = 0;
        pistol.OnChange += _ => told++;
        Assert.True(w.SetUnlimitedAmmo(WeaponsSubTypes.PISTOLS, true));
        Assert.True(pistol.UnlimitAmmo);
        Assert.Equal(1, told);
        // No rifle is carried, so there is nothing to switch and the answer is false.
        Assert.False(w.SetUnlimitedAmmo(WeaponsSubTypes.RIFLES, true));
    }

    [Fact]
    public void A_save_stores_clip_plus_reserve_and_the_next_start_restores_it_to_the_reserve()
    {
        // Declared outside the block so the count outlives the first scene, which is disposed
        // before the second player is built.
        int saved;
        using (var c = new CombatScene(WeaponsKinds.DefaultPistol))
        {
            var gun = c.Arm(WeaponsSubTypes.PISTOLS, 37);
            // The clip is cut to 5 with 20 in reserve, so the save must hold 25.
            gun.CurCountAmmoInCage = 5;
            StaticData.RaisePreSave();
            saved = StaticData.PD.CountAmmoWeapons[(int)WeaponsKinds.DefaultPistol];
        }
        Assert.Equal(25, saved);
        using var s = new PlayerScene(arm: w =>
        {
            // Written before the gun is given, so that the count is there when the gun is set up.
            StaticData.PD.CountAmmoWeapons[(int)WeaponsKinds.DefaultPistol] = saved;
            PlayerScene.Give(w, WeaponsKinds.DefaultPistol);
        });
        var restored = s.Hub.ControlWeapon.GetWeaponByKind(WeaponsKinds.DefaultPistol)!;
        Assert.Equal((0, 25), (restored.CurrentCountAmmoInCage, restored.CountAmmo));
    }

    [Fact]
    public void On_the_game_scene_a_granted_gun_is_saved_at_once_chosen_by_its_key_and_fired_by_key_and_mouse_and_the_fists_punch()
    {
        using var run = new GameRun();
        run.RunToGame();
        var weapons = PlCtrl.I!.ControlWeapon;
        Assert.Equal(WeaponsSubTypes.FISTS, weapons.Weapon!.CurrentTypeWeapon);
        Assert.True(weapons.GrantWeapon(WeaponsKinds.DefaultPistol, 40));
        // A second grant of an owned gun is refused and adds no ammunition: the saved count stays
        // at 40.
        Assert.False(weapons.GrantWeapon(WeaponsKinds.DefaultPistol, 40));
        Assert.StartsWith("0=1|", run.Store.GetString("OpenWeapons"));
        Assert.Equal(40, StaticData.PD.CountAmmoWeapons[0]);

        var player = PlScrN.Info!.TF;
        var at = player.Position + player.Forward * 6f;
        var man = HumanoidFigures.Create("Walker", FigureRole.Actor, 2, at, 0f);
        var health = man.GetComponent<HealScr>()!;
        health.SetMaxHP();
        // The bar is added after SetMaxHP, so it starts on a person at full health.
        CombatKit.AddUnitBar(man);
        // The street has walkers in the auto-aim list: the person ahead is one of them.
        CrshPlayer.Instance!.AddMeshToList(man.GetComponentInChildren<MeshRenderer>());
        var bar = man.GetComponent<SliderForUnit>()!;
        run.Frames(2);

        run.TapKey(KeyCode.Alpha2);
        Assert.Equal(WeaponsSubTypes.PISTOLS, weapons.Weapon.CurrentTypeWeapon);
        var gun = weapons.Weapon.PW!;
        run.Host.RunSeconds(3.2); // the restored ammunition is all in the reserve: the gun reloads first
        Assert.Equal(17, gun.CurrentCountAmmoInCage);
        Input.SetKey(KeyCode.F, true); // the attack button's key, held
        run.Host.RunSeconds(1.6);
        Input.BeginFrame();
        Input.SetKey(KeyCode.F, false);
        run.Frames(2);
        Assert.True(health.HP < 100, "the person was not hit");
        Assert.Equal(health.HP / 100f, bar.Value, 3);
        // Only the length is compared, five characters, so 13/23 passes as well as 17/23.
        Assert.Equal("17/23".Length, ChWeapCtrlN.Instance!.UIPanelInGame!.LabelCountAmmoInGame!.Content.Length);

        // The desktop's left button: a short click on the person fires once and locks the aim on him.
        run.Host.RunSeconds(0.6);
        // Taken after the held burst and its pause, so the differences below belong to the click
        // alone.
        int clip = gun.CurrentCountAmmoInCage, hpBefore = health.HP;
        var p3 = Camera.Main!.WorldToScreenPoint(man.Transform.Position + new Vector3(0, 1.2f, 0));
        var at2 = new Vector2(p3.X, p3.Y);
        // Press, release and one idle frame, each opened by BeginFrame. Mouse and finger 0 are
        // driven together at the same point, 1.2 m above the person's feet.
        Input.BeginFrame(); Input.SetMouse(at2); Input.SetKey(KeyCode.Mouse0, true); Input.SetFinger(0, at2); run.Frames(1);
        Input.BeginFrame(); Input.SetKey(KeyCode.Mouse0, false); Input.ReleaseFinger(0); run.Frames(1);
        Input.BeginFrame(); run.Frames(1);
        Assert.Equal(clip - 1, gun.CurrentCountAmmoInCage);
        Assert.True(health.HP < hpBefore);
        Assert.Same(man.Transform, CrshPlayer.Instance!.TARGET);
        // Locking on by the click also puts the camera into its automatic state.
        Assert.Equal(CameraState.AUTO, FreeLookCam.I!.CurrentState);

        run.TapKey(KeyCode.Alpha1);
        Assert.Equal(WeaponsSubTypes.FISTS, weapons.Weapon.CurrentTypeWeapon);
        // A person within reach, a little to the side: held, the attack key turns the player to him and punches.
        var near = HumanoidFigures.Create("Passer", FigureRole.Actor, 4, player.Position + player.Forward * 0.8f + player.Right * 0.65f, 180f);
        // He stands about 1.03 m away and some 39 degrees to the right, so a punch straight ahead
        // is not what is being tested.
        var nearHealth = near.GetComponent<HealScr>()!;
        nearHealth.SetMaxHP();
        run.Frames(2);
        Input.SetKey(KeyCode.F, true);
        run.Host.RunSeconds(2);
        Input.BeginFrame();
        Input.SetKey(KeyCode.F, false);
        run.Frames(2);
        Assert.True(nearHealth.HP < 100, "no punch landed");
        Input.BeginFrame();
        Input.SetMouse(new Vector2(640, 360), 1f); // the wheel forward: the next weapon
        run.Frames(1);
        // The pistol is the only gun granted, so one step from the fists reaches it.
        Assert.Equal(WeaponsSubTypes.PISTOLS, weapons.Weapon.CurrentTypeWeapon);
    }

}
