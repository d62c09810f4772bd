/*
 * Plays the enemies' side of the line fight on the game scene through the LineFight rig. Tests
 * about the running fight call Enter first, which walks the player into the trigger and waits for
 * him to reach cover. Tests about a single shot skip it and use GunAtPlayer to put one disabled
 * enemy's gun straight in front of the player, then fire it by hand. Timing is read from the
 * game's clock frame by frame, and health, ammunition and the last thing hit are read straight
 * after each shot.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Cover;

/// <summary>The line fight's enemies, guns and brackets on the real game scene.</summary>
public class LineEnemySceneTests
{
    [Fact]
    public void Enemies_of_the_current_line_lean_out_for_a_second_and_a_half_and_hide_two_or_three_and_the_next_line_waits()
    {
        using var f = new LineFight();
        f.Enter();
        var watched = f.Enemies(0)[0];
        var waiting = f.Enemies(1)[0];
        var leans = new List<float>();
        var hides = new List<float>();
        // The variable was holds the state seen on the frame before, and whole stays false until
        // the first change, so the spell already running is thrown away.
        bool was = watched.outOfCover, whole = false;
        float since = TmngrScr.TimeTime;
        // At 60 frames a second this is 14 s. A lean of 1.5 s and the longest hide of 3 s make 4.5
        // s, so three such rounds take 13.5 s.
        for (int i = 0; i < 60 * 14; i++)
        {
            f.Frame();
            Assert.False(waiting.outOfCover);
            if (watched.outOfCover == was) continue;
            // The spell that has just ended is the one named by the old state: coming out at 3.0 s
            // and going back at 4.5 s adds 1.5 to the leans.
            float now = TmngrScr.TimeTime;
            // The spell under way when the watch began is not a whole one.
            if (whole) (was ? leans : hides).Add(now - since);
            whole = true;
            since = now;
            was = watched.outOfCover;
        }
        Assert.True(leans.Count >= 3, $"leans {string.Join(", ", leans)}");
        // A change is only noticed on a frame, so a measured spell can differ a little from the
        // set time, and the range leaves room for that.
        Assert.All(leans, t => Assert.InRange(t, 1.45f, 1.6f));
        Assert.True(hides.Count >= 3, $"hides {string.Join(", ", hides)}");
        // Here "and" binds tighter than "or", so two separate windows are accepted, one near 2 s
        // and one near 3 s. A hide of 2.5 s fails.
        Assert.All(hides, t => Assert.True(t is > 1.95f and < 2.1f or > 2.95f and < 3.1f, $"a hide of {t} s"));

        // The marker is made the first frame the line is current: the next line has none yet.
        Assert.NotNull(watched.selfTargeter);
        Assert.Same(f.Fight.TPCam, watched.selfTargeter!.combatCam);
        Assert.Same(watched.targetPos!.SceneObject, watched.selfTargeter.target);
        Assert.Null(waiting.selfTargetMarker);
        // One leaning out of turn goes back behind its cover on its next frame.
        waiting.PopOut();
        // PopOut was called directly on an enemy whose line is not current, and a single frame has
        // to be enough to undo it.
        f.Frame();
        Assert.False(waiting.outOfCover);
    }

    [Fact]
    public void A_dead_enemy_drops_onto_the_layer_shots_pass_through_hides_its_marker_and_bleeds_a_second_later()
    {
        using var f = new LineFight();
        f.Enter();
        var enemy = f.Enemies(0)[0];
        int told = 0;
        enemy.OnDeath += () => told++;
        LineFight.Kill(enemy);
        // No frame has run since the kill, so the event must be raised inside the damage call
        // itself, and once only.
        Assert.Equal(1, told);
        Assert.True(enemy.IsDead());
        // The whole hierarchy is checked, inactive children included, because a collider left on
        // its old layer anywhere in the body could still stop shots.
        Assert.All(enemy.GetComponentsInChildren<Transform>(true), t => Assert.Equal(GunfireScrN.DeadLineEnemyLayer, t.SceneObject.Layer));
        Assert.False(enemy.selfTargetMarker!.ActiveSelf);
        // The blood must be missing after 50 frames and present after 70, which puts its start on
        // either side of one second at 60 frames a second.
        f.Frames(50);
        Assert.DoesNotContain(BloodNear(enemy), b => b);
        f.Frames(20);
        Assert.Contains(BloodNear(enemy), b => b);
    }

    /// <summary>
    /// Gives one flag for each live object in the blood pool: true if it is active and within 0.1
    /// of the enemy's root. Pool entries that are gone are dropped first. The query is lazy, so
    /// each call reads the pool as it stands at that moment.
    /// </summary>
    private static IEnumerable<bool> BloodNear(EnStrangerScr enemy) =>
        BullHitCtrlPool.I!.BloodPoolPool.Where(b => b.IsAlive()).Select(b => b!.ActiveInHierarchy && Vector3.Distance(b.Transform.Position, enemy.Transform.Position) < 0.1f);

    // A line gun facing the player three metres off, with a clear line of fire, before the fight.
    private static GunfireScrN GunAtPlayer(LineFight f, EnStrangerScr shooter)
    {
        // The shooter is disabled so that its own lean and fire cycle does not act during the
        // test. The physics sync is needed because the body was moved with no frame in between,
        // and a ray would otherwise meet colliders at their old places.
        var p = f.Player;
        shooter.Enabled = false;
        shooter.Transform.SetPositionAndRotation(p.Position + p.Forward * 3f, MathX.LookRotation(-p.Forward, Vector3.UnitY));
        Physics.SyncTransforms();
        var gun = shooter.weapon!;
        gun.accuracy = 0f;
        return gun;
    }

    [Theory]
    [InlineData(16, 1)]
    [InlineData(15, 15)]
    [InlineData(9, 9)]
    public void A_line_shot_that_would_leave_the_player_no_health_deals_nothing(int health, int left)
    {
        // With 15 damage, 16 health drops to 1. From 15 the result would be 0 and from 9 it would
        // be -6, so in both cases the health stays as it was; it is not cut down to 1.
        using var f = new LineFight();
        var life = PlScrN.Info!.LifeControl!;
        // Armour is cleared so that the damage can be read from health alone.
        life.ARMOR = 0;
        life.HP = health;
        var gun = GunAtPlayer(f, f.Enemies(0)[0]);
        gun.shotDamage = 15;
        int ammo = gun.currentAmmo;
        gun.FireShot(0, true);
        Assert.Same(f.Player.SceneObject, gun.LastHit!.SceneObject);
        Assert.Equal(GunfireScrN.MuzzleCentre, gun.Transform.LocalPosition);
        Assert.Equal(left, life.HP);
        Assert.True(life.isLived);
        // The round is spent even when the shot deals no damage.
        Assert.Equal(ammo - 1, gun.currentAmmo);
    }

    [Fact]
    public void A_line_shot_hurts_a_character_in_full_passes_through_the_dead_and_an_effect_shot_or_an_empty_gun_hurts_no_one()
    {
        using var f = new LineFight();
        var gun = GunAtPlayer(f, f.Enemies(0)[0]);
        // A person between the gun and the player takes the whole shot.
        var man = HumanoidFigures.Create("Walker", FigureRole.Actor, 2, f.Player.Position + f.Player.Forward * 1.5f, 0f);
        var health = man.GetComponent<HealScr>()!;
        health.SetMaxHP();
        health.ARMOR = 0;
        f.Frame();
        // Health is read after the set-up frame, so the later sums start from what the figure
        // really has.
        int full = health.HP;
        gun.FireShot(0, true);
        Assert.Equal(full - gun.shotDamage, health.HP);
        // An effect shot hits him and hurts him not; each side fires from its own muzzle.
        gun.FireShot(0, false);
        Assert.Same(man, gun.LastHit!.SceneObject);
        Assert.Equal(full - gun.shotDamage, health.HP);
        gun.FireShot(1, false);
        // The first argument picks the muzzle: 0 is the centre, 1 the left and 2 the right. The
        // gun itself is moved there, so its local position shows which was used.
        Assert.Equal(GunfireScrN.MuzzleLeft, gun.Transform.LocalPosition);
        gun.FireShot(2, false);
        Assert.Equal(GunfireScrN.MuzzleRight, gun.Transform.LocalPosition);
        Assert.Equal(full - gun.shotDamage, health.HP);
        // A dead line enemy in the way lets the shot through to the player.
        EngineObject.Destroy(man);
        var dead = f.Enemies(0)[1];
        // Disabling the enemy keeps its script from moving it out of the line of fire. The kill
        // goes through its health component, so the change of layer still happens.
        dead.Enabled = false;
        dead.Transform.Position = f.Player.Position + f.Player.Forward * 1.5f;
        LineFight.Kill(dead);
        f.Frame();
        gun.FireShot(0, true);
        Assert.Same(f.Player.SceneObject, gun.LastHit!.SceneObject);
        // An empty gun fires nothing and uses nothing.
        gun.currentAmmo = 0;
        var life = PlScrN.Info!.LifeControl!;
        int hp = life.HP;
        gun.FireShot(0, true);
        Assert.Equal(0, gun.currentAmmo);
        Assert.Equal(hp, life.HP);
    }

    [Fact]
    public void An_empty_clip_reloads_behind_cover_before_anything_else_and_a_hit_flashes_the_screen_then_fades()
    {
        using var f = new LineFight();
        f.Enter();
        var side = f.Fight.playerControl!;
        var gun = side.gun!;
        // The pick is made while the clip is still full, so the same held F that first starts the
        // reload can bring the player out once it ends.
        f.TapEnemy(f.Enemies(0)[0]);
        gun.currentAmmo = 0;
        f.Frames(3, () => Input.SetKey(KeyCode.F, true));
        Assert.True(side.IsReloading());
        Assert.False(f.Fight.outOfCover);
        f.Until("the reload's end refills the clip", () => !side.IsReloading(), 3, () => Input.SetKey(KeyCode.F, true));
        Assert.Equal(gun.clipSize, gun.currentAmmo);
        f.Until("with the clip full F steps out again", () => f.Fight.outOfCover, 2, () => Input.SetKey(KeyCode.F, true));
        f.Frame(() => Input.SetKey(KeyCode.F, false));

        var blood = side.screenBlood!;
        side.OnPlayerDamage(10);
        // The first hit sets the flash and a second adds a step on top. No frame runs between the
        // two, so no fading enters the sums.
        Assert.Equal(CoverCombatMainCharController.FlashAlpha, blood.Color.A, 3);
        side.OnPlayerDamage(10);
        Assert.Equal(CoverCombatMainCharController.FlashAlpha + CoverCombatMainCharController.FlashStep, blood.Color.A, 3);
        // About one second on, the flash must be partly faded, and after nine more it must be
        // exactly zero, not merely small.
        f.Jump(1.05);
        Assert.InRange(blood.Color.A, 0.55f, 0.75f);
        f.Jump(9);
        Assert.Equal(0f, blood.Color.A);
    }

    [Fact]
    public void The_pick_bracket_spans_from_two_thirds_below_to_a_third_above_the_aim_point_and_stays_hidden_without_a_capsule()
    {
        using var f = new LineFight();
        f.Enter();
        var enemy = f.Enemies(0)[1];
        f.TapEnemy(enemy);
        f.Frame();
        var bracket = f.Fight.targeter!;
        Assert.All(bracket.ImageMarkers, c => Assert.True(c!.SceneObject.ActiveSelf));
        var capsule = enemy.GetComponent<CapsuleCollider>()!;
        // The box height is the capsule's height with the margin. A height of 2, for example,
        // would put the top 0.66 above the aim point and the bottom 1.32 below it.
        float h = capsule.Height * TargeterController.SizeMargin;
        var p = enemy.targetPos!.Position;
        var cam = f.Fight.TPCam!;
        var c = bracket.Corners;
        // Corners run top right, top left, bottom right, bottom left.
        Assert.Equal(c[0].Y, c[1].Y);
        Assert.Equal(c[2].Y, c[3].Y);
        Assert.Equal(c[0].X, c[2].X);
        Assert.Equal(c[1].X, c[3].X);
        Assert.True(c[0].X > c[1].X, "the right corners are on the right");
        Assert.Equal(cam.WorldToScreenPoint(p + Vector3.UnitY * h * 0.33f).Y, c[0].Y, 0.5f);
        Assert.Equal(cam.WorldToScreenPoint(p - Vector3.UnitY * h * 0.66f).Y, c[2].Y, 0.5f);
        Assert.InRange(cam.WorldToScreenPoint(p).X, c[1].X, c[0].X);

        // A target without a capsule: the bracket drops its corners and keeps them hidden.
        f.Tap(f.Sky);
        f.Frame();
        Assert.All(bracket.ImageMarkers, c => Assert.False(c!.SceneObject.ActiveSelf));
        // The target is set directly, past the tap logic, to an object with no capsule to measure.
        // The corners must stay hidden over several frames and the width offset must stay zero.
        bracket.target = new SceneObject("NoBody");
        f.Frames(3);
        Assert.All(bracket.ImageMarkers, c => Assert.False(c!.SceneObject.ActiveSelf));
        Assert.Equal(0f, bracket.offset_w);
    }
}
