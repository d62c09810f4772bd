/*
 * Checks the weapon controller inside a CombatScene, from choosing a slot to the effect of a hit.
 * Some tests hold the attack button and let frames run, so input, ray, damage, noise and wanted
 * points are covered together. Others call CheckBulletHit, ShotGunCheck or MakeAShot directly to
 * isolate one rule without aiming. Results are read from the scene's Noise and Wanted recorders,
 * the impact pool and the target's health. A gun must be taken with Arm before it can fire.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Combat;

/// <summary>The weapon controller: slot choice, the attack button turned into shots, rays, pellets and the hit rule.</summary>
public class GunfireTests
{
    /// <summary>
    /// Drops the depth from a projected point, as CheckTargets takes a plain screen position.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void Choosing_slots_puts_the_old_gun_away_and_tells_its_listeners()
    {
        using var c = new CombatScene(WeaponsKinds.DefaultPistol, WeaponsKinds.RifleM16);
        var told = new List<string>();
        c.Weapon.Change += w => told.Add("change " + w.CurrentTypeWeapon);
        c.Weapon.PreChange += g => told.Add("away " + g.Type);
        c.Weapon.ChangeOnFists += () => told.Add("fists");
        Assert.True(c.Weapons.ChooseWeapon(WeaponsSubTypes.PISTOLS));
        var pistol = c.Weapon.PW!;
        Assert.True(pistol.SceneObject.ActiveSelf);
        // Choosing the slot already in hand, or one with no gun in it, returns false and raises no
        // event.
        Assert.False(c.Weapons.ChooseWeapon(WeaponsSubTypes.PISTOLS));
        Assert.False(c.Weapons.ChooseWeapon(WeaponsSubTypes.SHOTGUNS));
        Assert.True(c.Weapons.ChooseWeapon(WeaponsSubTypes.RIFLES));
        Assert.False(pistol.SceneObject.ActiveSelf);
        Assert.True(c.Weapons.ChooseWeapon(WeaponsSubTypes.FISTS));
        Assert.Null(c.Weapon.PW);
        // Between guns the change is told first and the old gun goes away after it. On the way to
        // fists the order is away, fists, change. The first choice has nothing to put away.
        Assert.Equal(["change PISTOLS", "away DefaultPistol", "change RIFLES", "away RifleM16", "fists", "change FISTS"], told);
        Assert.Equal(0, c.Player.GetComponent<Animator>()!.GetInteger("CurrentGun"));
    }

    [Fact]
    public void A_held_attack_button_fires_a_pistol_twice_a_second_into_the_person_ahead()
    {
        using var c = new CombatScene(WeaponsKinds.DefaultPistol);
        var target = c.Humanoid(new Vector3(0, 0, 6));
        var gun = c.Arm(WeaponsSubTypes.PISTOLS);
        c.Scene.Hud.AttackControl(0, true);
        // Shots fall at about 0, 0.5, 1.0 and 1.5 seconds; a fifth would need the button held to
        // about 2.0.
        c.Seconds(1.9f);
        c.Scene.Hud.AttackControl(0, false);
        // Time for further shots, which must not come once the button is up.
        c.Seconds(1f);
        Assert.Equal(17 - 4, gun.CurrentCountAmmoInCage);
        Assert.Equal(100 - 4 * 15, target.HP);
        Assert.Equal(4, BullHitCtrlPool.I!.lenghIt[BullHitCtrlPool.Flesh]); // four flesh impacts handed out
        Assert.Equal(Enumerable.Repeat("shot Player", 4), c.Noise);
        // Each wounding hit on a person adds 3 points.
        Assert.Equal([3, 3, 3, 3], c.Wanted.Added);
    }

    [Fact]
    public void A_shot_into_the_open_spends_a_cartridge_and_wakes_nobody()
    {
        using var c = new CombatScene(WeaponsKinds.DefaultPistol);
        var gun = c.Arm(WeaponsSubTypes.PISTOLS);
        c.Scene.Hud.AttackControl(0, true);
        // One frame is enough for the first shot. It costs a cartridge, but with nothing hit there
        // is no noise and no wanted points.
        c.Frames(1);
        c.Scene.Hud.AttackControl(0, false);
        Assert.Equal(16, gun.CurrentCountAmmoInCage);
        Assert.Empty(c.Noise);
        Assert.Empty(c.Wanted.Added);
    }

    [Fact]
    public void Rays_pass_trigger_volumes_and_the_shooters_own_capsule()
    {
        using var c = new CombatScene(WeaponsKinds.DefaultPistol);
        var target = c.Humanoid(new Vector3(0, 0, 8));
        // A quest-giver zone, a kill zone and a cover trigger between the shooter and the target, one round him.
        CombatScene.Box("QuestGiverZone", new Vector3(0, 1, 2), new Vector3(4, 3, 1), trigger: true);
        CombatScene.Box("KillZone", new Vector3(0, 1, 4), new Vector3(4, 3, 1), trigger: true);
        CombatScene.Box("CoverTrigger", new Vector3(0, 1, 0), new Vector3(3, 3, 3), trigger: true);
        c.Frames(2);
        c.Arm(WeaponsSubTypes.PISTOLS);
        c.Scene.Hud.AttackControl(0, true);
        c.Frames(1);
        c.Scene.Hud.AttackControl(0, false);
        // One hit of 15 points, so neither the three triggers nor the shooter's capsule stopped
        // the ray.
        Assert.Equal(85, target.HP);
        Assert.Single(c.Impacts(BullHitCtrlPool.Flesh));
        // A tap through the same volumes locks the person behind them.
        c.Aim.CheckTargets(Flat(c.Camera.WorldToScreenPoint(target.Transform.Position + Vector3.UnitY)));
        Assert.Same(target.Transform, c.Aim.TARGET);
    }

    [Theory]
    [InlineData(2f, 0.6f)]
    [InlineData(40f, 9.5f)]
    public void Shotgun_pellets_spread_wider_with_distance(float distance, float maxDegrees)
    {
        using var c = new CombatScene(WeaponsKinds.DefaultShotgun);
        // The box is 1 deep and centred half a metre further on, so its near face lies exactly at
        // the given distance, where the aim point is.
        CombatScene.Box("Wall", new Vector3(0, 1, distance + 0.5f), new Vector3(60, 40, 1));
        c.Frames(2);
        var gun = c.Arm(WeaponsSubTypes.SHOTGUNS);
        var o = c.Player.Transform.Position + Vector3.UnitY;
        var p = new Vector3(0, 1, distance);
        c.Weapon.ShotGunCheck(p, gun.Info!);
        var hits = c.Impacts(BullHitCtrlPool.Concrete);
        // The pool hands out fifteen copies of a kind before reusing one, so up to 14 pellets can
        // be counted separately.
        Assert.InRange(hits.Count, 10, 14);
        // The widest angle between a pellet's mark and the line from a metre above the player's
        // feet to the aim point. The lower bound of 0.01 makes sure that the pellets do spread.
        float widest = hits.Max(h => MathX.Angle(h.Transform.Position - o, p - o));
        Assert.InRange(widest, 0.01f, maxDegrees);
    }

    /// <summary>
    /// The boundary is inclusive: 49 leaves the car unharmed and 50 hurts it. The same pistol takes
    /// 5 from a car and 15 from a person.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    [InlineData(100, true)]
    public void A_car_takes_damage_only_on_a_roll_at_the_accuracy_or_above(int roll, bool hurt)
    {
        using var c = new CombatScene(WeaponsKinds.DefaultPistol);
        var body = CombatScene.Box("Car", new Vector3(0, 1, 5), new Vector3(2, 1.4f, 4), tag: "TrafficCar");
        var car = body.SceneObject.AddComponent<FakeCarLife>();
        var gun = c.Arm(WeaponsSubTypes.PISTOLS);
        // Replaces the scene's seeded source, so the roll is the same on each call.
        c.Weapon.Random = new FixedRandom(roll);
        c.Weapon.CheckBulletHit(body, gun.Info!);
        Assert.Equal(hurt ? [5f] : [], car.Damage);
    }

    [Fact]
    public void Only_the_shot_that_kills_counts_the_kill_and_asks_for_the_next_target()
    {
        using var c = new CombatScene(WeaponsKinds.DefaultPistol);
        // Health of 15 equals one pistol hit, so the first bullet kills.
        var victim = c.Humanoid(new Vector3(0, 0, 4), "Victim", health: 15);
        var next = c.Humanoid(new Vector3(1.5f, 0, 7), "Next");
        var gun = c.Arm(WeaponsSubTypes.PISTOLS);
        var body = victim.GetComponent<CapsuleCollider>()!;
        c.Weapon.CheckBulletHit(body, gun.Info!);
        Assert.Equal(0, victim.HP);
        // The kill adds 15 alone, without the 3 points of a wounding hit.
        Assert.Equal([15], c.Wanted.Added);
        Assert.Same(next.Transform, c.Aim.TARGET);
        c.Weapon.CheckBulletHit(body, gun.Info!); // into the corpse
        // Raised before the second hit on the corpse to show that this still adds nothing; the
        // next fresh kill then adds 10 instead of 15.
        c.Wanted.CrimeLVL = 3;
        c.Weapon.CheckBulletHit(body, gun.Info!);
        Assert.Equal([15], c.Wanted.Added);
        var other = c.Humanoid(new Vector3(-2, 0, 4), "Other", health: 15);
        c.Weapon.CheckBulletHit(other.GetComponent<CapsuleCollider>()!, gun.Info!);
        Assert.Equal([15, 10], c.Wanted.Added);
    }

    [Fact]
    public void A_shot_without_a_gun_in_hand_is_reported()
    {
        using var c = new CombatScene();
        // Announced before the call, because the scene has no guns and the shot must end in a
        // report.
        c.Scene.Ui.Run.ExpectReport(" MakeAShot PW is null");
        c.Weapon.MakeAShot(new Ray(Vector3.UnitY, Vector3.UnitZ));
    }

    [Fact]
    public void In_the_hallway_a_press_fires_only_with_a_target_and_after_half_a_second()
    {
        using var c = new CombatScene(WeaponsKinds.DefaultPistol);
        var gun = c.Arm(WeaponsSubTypes.PISTOLS);
        c.Weapon.ShootingMode = WeaponMode.HALLWAY;
        // Held for a full second without a target, the press spends nothing.
        c.Weapon.ShootWorkaround(true);
        c.Seconds(1f);
        c.Weapon.ShootWorkaround(false);
        Assert.Equal(17, gun.CurrentCountAmmoInCage);
        var man = c.Humanoid(new Vector3(0, 0, 12));
        c.Frames(1);
        c.Aim.SetTarget(man.Transform, false);
        c.Weapon.ShootWorkaround(true);
        // With a target locked, 0.45 seconds is still too early and 0.55 in all has fired once.
        c.Seconds(0.45f);
        Assert.Equal(17, gun.CurrentCountAmmoInCage);
        c.Seconds(0.1f);
        Assert.Equal(16, gun.CurrentCountAmmoInCage);
        c.Weapon.ShootWorkaround(false);
    }
}
