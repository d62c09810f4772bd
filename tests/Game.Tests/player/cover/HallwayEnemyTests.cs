/*
 * Puts the hallway's gunmen, and the player's own rifle, through single shots, timed cycles and
 * deaths on a HallwayPlay that each test creates and disposes. Some tests let time run and watch
 * the animator's flags; others call FireCycle or Kill directly, so that a shot or a death happens
 * at a known moment. Results are also read from the weapon record's state, from health and death
 * events and from the counters of the shared BullHitCtrlPool. Those counters are compared with
 * readings taken earlier, as they need not start at zero.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Cover;

/// <summary>The hallway's enemies on the real game scene: their cycle, their gun's shots, their death; and the player's shooting side.</summary>
public class HallwayEnemyTests
{
    /// <summary>
    /// Height is dropped from the direction so that he turns without tilting. The point must lie
    /// apart from him on the ground plane, or no direction is left.
    /// </summary>
    private static void Face(HWenemy e, Vector3 at)
    {
        var d = at - e.Transform.Position;
        e.Transform.Rotation = MathX.LookRotation(new Vector3(d.X, 0, d.Z));
    }

    /// <summary>
    /// Sums the pool's counters over all its entries. Callers compare two readings, since the total
    /// itself depends on what was hit before.
    /// </summary>
    private static int Impacts() => BullHitCtrlPool.I!.lenghIt.Sum();

    public enum Aim { Player, Gunman, Wall }

    [Theory]
    [InlineData(WeaponsKinds.RifleM16, Aim.Player, 3)]
    [InlineData(WeaponsKinds.DefaultShotgun, Aim.Player, 1)]
    [InlineData(WeaponsKinds.SniperRifle, Aim.Player, 20)]
    [InlineData(WeaponsKinds.RifleM16, Aim.Gunman, 0)]
    [InlineData(WeaponsKinds.RifleM16, Aim.Wall, 0)]
    public void A_hallway_shot_costs_the_player_a_fifth_of_the_body_damage_spares_gunmen_and_marks_walls(WeaponsKinds kind, Aim aim, int damage)
    {
        using var h = new HallwayPlay();
        h.Start();
        var (e0, e1) = (h.Enemy("E0"), h.Enemy("E1"));
        var gun = e0.weapon!;
        gun.sctr = 0f;
        var record = gun.propertiesWeapon!;
        // isInit is cleared and Type set before Init, so that the gun already in his hands is set
        // up afresh as the kind under test.
        record.isInit = false;
        record.Type = kind;
        record.Init(1000);
        // Standing up, as when he leans out to shoot.
        h.Starter.mainCharacterCtrl!.NoCover();
        h.P.Seconds(0.5);
        var taken = new List<int>();
        // Each hit adds its own entry, so the later comparison catches a second hit as well as a
        // wrong amount.
        PlScrN.Info!.LifeControl!.TakenDamage += taken.Add;
        int gunmanHp = e1.selfHealther!.HP;
        Face(e0, aim switch
        {
            Aim.Player => h.Player.Position,
            Aim.Gunman => e1.Transform.Position,
            _ => e0.Transform.Position + h.Mission.Transform.Right * 5f,
        });
        if (aim == Aim.Gunman) gun.Transform.LocalPosition = GunFireReworkN.CentreMuzzle with { Z = 0.5f };
        int impacts = Impacts();
        e0.FireCycle();
        Assert.Equal(aim == Aim.Player ? [damage] : [], taken);
        Assert.Equal(gunmanHp, e1.selfHealther.HP);
        // A shot at the player leaves one impact just as a wall shot does; one that meets a fellow
        // gunman leaves none.
        Assert.Equal(aim == Aim.Gunman ? 0 : 1, Impacts() - impacts);
    }

    [Fact]
    public void An_active_enemy_waits_two_to_four_seconds_then_leans_out_for_one_and_a_half_to_two_and_goes_back()
    {
        using var h = new HallwayPlay();
        h.Starter.StartMission();
        var e1 = h.Enemy("E1");
        var anim = e1.anim!.anim!;
        float? rise = null, fall = null;
        // Samples the flag every 0.125 seconds for at most 64 * 0.125 = 8 seconds and stops at the
        // first return. A change is seen up to one step late, which is why the bounds below are
        // wider than 2 to 4 and 1.5 to 2.
        for (int i = 1; i <= 64 && fall is null; i++)
        {
            h.P.Jump(0.125);
            bool fire = anim.GetBool(AnimatorHashes.b_Fire);
            if (fire && rise is null) rise = i * 0.125f;
            if (!fire && rise is not null) fall = i * 0.125f;
        }
        Assert.NotNull(rise);
        Assert.InRange(rise!.Value, 2f, 4.25f);
        Assert.NotNull(fall);
        Assert.InRange(fall!.Value - rise.Value, 1.5f - 0.125f, 2.25f);
        // Back behind the pillar (a tall right cover): its pose held, and "leaning out" false after every return.
        Assert.True(anim.GetBool(AnimatorHashes.b_CoverR));
        Assert.False(e1.inCover);
        Assert.Equal(ActionState.RELOAD_GUN, e1.InnerState);
    }

    [Fact]
    public void A_refused_shot_stops_the_flash_and_plays_the_reload()
    {
        using var h = new HallwayPlay();
        h.Start();
        var e0 = h.Enemy("E0");
        var record = e0.weapon!.propertiesWeapon!;
        // The gun is loaded when the line wakes it: its first lean-outs wait for the clip.
        h.P.Until("the gunman's clip is in", () => record.SG == PropertiesWeapon.StateGun.ready, 5);
        // Clears the reload pose first, so that finding it on at the end can be put down to the
        // refused shot.
        e0.StopReload();
        e0.FireCycle();
        Assert.Equal(PropertiesWeapon.StateGun.betweenshots, record.SG);
        Assert.True(record.ViewEffect!.ActiveSelf);
        Assert.False(e0.anim!.anim!.GetBool(AnimatorHashes.b_Reload));
        // No time has passed since the first shot, so the gun is still between shots and refuses
        // this one.
        e0.FireCycle();
        Assert.False(record.ViewEffect.ActiveSelf);
        Assert.False(e0.weapon.isEffectStarted);
        Assert.True(e0.anim.anim.GetBool(AnimatorHashes.b_Reload));
    }

    [Fact]
    public void A_death_runs_once_frees_the_held_spots_once_and_bleeds_once()
    {
        using var h = new HallwayPlay();
        h.Start();
        var e0 = h.Enemy("E0");
        int deaths = 0, freed = 0;
        e0.OnDeath += () => deaths++;
        h.Spot("P1").PointFreeEvent += () => freed++;
        // bloodCountEff runs round the pool's BloodCopies slots and wraps to 0, hence the modulo
        // in the checks below.
        int blood = BullHitCtrlPool.I!.bloodCountEff;
        h.Kill(e0);
        h.Kill(e0);
        e0.selfHealther!.TakeDamage(50, true, (SceneObject?)null);
        Assert.Equal((1, 1), (deaths, freed));
        Assert.Equal(EnemyHallwayState.DEAD, e0.State);
        Assert.False(e0.itColl!.Enabled);
        Assert.All(e0.SceneObject.GetComponentsInChildren<Transform>(true), t => Assert.Equal(13, t.SceneObject.Layer));
        Assert.Equal(blood, BullHitCtrlPool.I.bloodCountEff);
        // Blood comes late: none at the moment of death, one within 1.25 seconds, and no second in
        // the 2 after that.
        h.P.Jump(1.25);
        Assert.Equal((blood + 1) % BullHitCtrlPool.BloodCopies, BullHitCtrlPool.I.bloodCountEff);
        h.P.Jump(2);
        Assert.Equal((blood + 1) % BullHitCtrlPool.BloodCopies, BullHitCtrlPool.I.bloodCountEff);
        // A dead enemy made active again stands up at his spot and holds it again.
        e0.SetActive();
        Assert.Equal(EnemyHallwayState.ACTIVE, e0.State);
        Assert.True(e0.selfHealther.isLived);
        Assert.True(e0.itColl.Enabled);
        Assert.False(h.Spot("P1").IsFreePoint);
        // Standing up makes him mortal again, so this death counts anew and both totals reach 2.
        h.Kill(e0);
        Assert.Equal((2, 2), (deaths, freed));
    }

    [Fact]
    public void The_shoot_key_with_a_target_leans_the_player_out_and_fires_after_half_a_second_and_without_one_does_nothing()
    {
        using var h = new HallwayPlay();
        h.Start();
        var anim = PlScrN.Info!.Anim!;
        var rifle = PlCtrl.I!.ControlWeapon.GetWeaponByKind(WeaponsKinds.RifleM16)!;
        h.P.Until("the rifle is loaded", () => rifle.SG == PropertiesWeapon.StateGun.ready, 5);
        int clip = rifle.CurrentCountAmmoInCage;
        // No target: the key does nothing.
        for (int i = 0; i < 40; i++) h.P.Frame(() => Input.SetKey(KeyCode.F, true));
        h.P.Frame(() => Input.SetKey(KeyCode.F, false));
        Assert.False(anim.GetBool(AnimatorHashes.b_Fire));
        Assert.Equal(clip, rifle.CurrentCountAmmoInCage);

        var e1 = h.Enemy("E1");
        CrshPlayer.Instance!.SetTarget(e1.Transform, false);
        h.P.Frame(() => Input.SetKey(KeyCode.F, true));
        Assert.True(anim.GetBool(AnimatorHashes.b_Fire));
        Assert.False(anim.GetBool(AnimatorHashes.b_Crouch));
        // With the frame above, the key has been held for 25 frames and no round may have gone
        // yet.
        for (int i = 0; i < 24; i++) h.P.Frame(() => Input.SetKey(KeyCode.F, true));
        Assert.Equal(clip, rifle.CurrentCountAmmoInCage);
        // The last argument presses the key again on every frame of the wait; letting go would end
        // the lean.
        h.P.Until("the rifle fires", () => rifle.CurrentCountAmmoInCage < clip, 1, () => Input.SetKey(KeyCode.F, true));
        h.P.Frame(() => Input.SetKey(KeyCode.F, false));
        Assert.False(anim.GetBool(AnimatorHashes.b_Fire));
        // Back down behind the low crate.
        Assert.True(anim.GetBool(AnimatorHashes.b_Crouch));
    }
}
