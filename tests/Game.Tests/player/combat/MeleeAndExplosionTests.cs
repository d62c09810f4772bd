/*
 * Drives punches and explosions on a CombatScene that each test creates and disposes for itself. A
 * punch comes either from holding the HUD's attack control over simulated time, or from calling
 * Blow on a fist directly once the fight mode and the KickHand pose are set. Blasts and crates are
 * built by helpers, after which a test has to step frames before it reads a result. Outcomes are
 * read from HP, ARMOR, the points in Wanted.Added, the entries in Noise, the camera rig's shake
 * and the velocities of bodies.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Combat;

/// <summary>Fists and explosions: who gets hurt, by how much, and what the wanted rating and the noise hear of it.</summary>
public class MeleeAndExplosionTests
{
    /// <summary>
    /// Makes a humanoid answer the reaction interface. Police starts as true, so merely adding the
    /// component makes an officer, and the thug test has to switch it off.
    /// </summary>
    private sealed class Officer : Behaviour, ICombatReaction
    {
        public bool Police = true;
        public readonly List<string> Seen = [];
        public bool IsPolice => Police;
        public void OnAttackedBy(SceneObject attacker, bool melee) => Seen.Add(attacker.Name + (melee ? " fists" : " gun"));
    }

    private static MeleeFightN Fist(CombatScene c) => c.Player.GetComponentInChildren<MeleeFightN>(true)!;

    [Fact]
    public void Holding_attack_on_fists_near_a_person_punches_him_and_a_punch_at_the_air_ends_soon()
    {
        using var c = new CombatScene();
        var victim = c.Humanoid(new Vector3(0, 0, 0.9f));
        c.Frames(2);
        c.Scene.Hud.AttackControl(0, true);
        c.Seconds(2f);
        Assert.True(c.Scene.Damager.FightMode);
        Assert.True(victim.HP < 100, "the punches did not land: " + victim.HP);
        c.Scene.Hud.AttackControl(0, false);
        c.Seconds(0.6f);
        Assert.False(c.Scene.Damager.FightMode);
        Assert.All(c.Player.GetComponentsInChildren<MeleeFightN>(true), f => Assert.False(f.mainCollider!.Enabled));
        victim.Transform.Position = new Vector3(0, 0, 30);
        // The control stays held to the end, so a fight mode of false can come only from the
        // missing target, now 30 units away.
        c.Scene.Hud.AttackControl(0, true);
        c.Seconds(0.6f);
        Assert.False(c.Scene.Damager.FightMode); // nobody within reach
    }

    [Theory]
    [InlineData(0, false, "1,2", "")]
    [InlineData(0, true, "1,5", "")]
    [InlineData(2, false, "2", "death Walker")]
    public void A_killing_blow_counts_the_kill_once_by_the_victim_and_the_level(int level, bool police, string points, string noise)
    {
        using var c = new CombatScene();
        var victim = c.Humanoid(new Vector3(0, 0, 1), health: 5);
        if (police) victim.SceneObject.AddComponent<Officer>();
        c.Wanted.CrimeLVL = level;
        // Blow is called without the HUD here, so the test supplies what a real punch would have:
        // fight mode on and the KickHand pose.
        c.Scene.Damager.FightMode = true;
        var anim = c.Player.GetComponent<Animator>()!;
        anim.SetBool("KickHand", true);
        var fist = Fist(c);
        var body = victim.GetComponent<CapsuleCollider>()!;
        fist.Blow(body);
        Assert.Equal(0, victim.HP);
        fist.Blow(body); // into the corpse
        // Two blows, one set of points. At level 0 the list reads 1 and then 2, or 1 and then 5
        // for police; at level 2 only the 2 is added and the death reaches Noise.
        Assert.Equal(points, string.Join(",", c.Wanted.Added));
        Assert.Equal(noise, string.Join(",", c.Noise));
    }

    [Fact]
    public void Blows_land_only_in_the_punch_pose_and_a_street_fighters_blow_adds_no_rating()
    {
        using var c = new CombatScene();
        var victim = c.Humanoid(new Vector3(0, 0, 1));
        c.Scene.Damager.FightMode = true;
        Fist(c).Blow(victim.GetComponent<CapsuleCollider>()!);
        Assert.Equal(100, victim.HP);
        c.Player.GetComponent<Animator>()!.SetBool("KickHand", true);
        // The blow is cut to the 4 health left, and armour then pays those 4: 50 - 4 = 46, with
        // health still 4.
        victim.HP = 4;
        victim.ARMOR = 50;
        Fist(c).Blow(victim.GetComponent<CapsuleCollider>()!);
        Assert.Equal((4, 46), (victim.HP, victim.ARMOR)); // never more than the health left, armour first
        c.Wanted.Added.Clear();

        var thug = c.Humanoid(new Vector3(0, 0, 2), "Thug");
        thug.SceneObject.AddComponent<Officer>().Police = false;
        CombatKit.AddFists(thug.SceneObject, 7);
        c.Frames(1);
        thug.GetComponent<Animator>()!.SetBool("KickHand", true);
        var thugFist = thug.GetComponentInChildren<MeleeFightN>(true)!;
        Assert.True(thugFist.itMob && thugFist.itCrime);
        var player = c.Scene.Health;
        int before = player.HP;
        thugFist.Blow(c.Player.GetComponent<CapsuleCollider>()!);
        Assert.Equal(before - 7, player.HP);
        Assert.Empty(c.Wanted.Added);
    }

    /// <summary>
    /// The object stays inactive while position and radii are filled in, so the explosion first
    /// becomes active with its final values rather than the defaults. Callers must step a frame
    /// before reading damage.
    /// </summary>
    private static ExpDmgScr Blast(Vector3 at, float radius = 15f, float min = 5f)
    {
        var go = new SceneObject("Explosion");
        go.SetActive(false);
        go.Transform.Position = at;
        var d = go.AddComponent<ExpDmgScr>();
        d.RadiusDamage = radius;
        d.MinRadiusDamage = min;
        go.SetActive(true);
        return d;
    }

    /// <summary>
    /// The numbers fit 100 * (15 - distance) / (15 - 5): 12 away costs 30 and leaves 70, 10 away
    /// costs 50. At 4 the result is 110, enough to kill from 100, and 16 is beyond the radius and
    /// costs nothing.
    /// </summary>
    [Theory]
    [InlineData(12f, 70)]
    [InlineData(4f, 0)]
    [InlineData(10f, 50)]
    [InlineData(16f, 100)]
    public void An_explosion_hurts_by_distance(float distance, int left)
    {
        using var c = new CombatScene();
        var man = c.Humanoid(new Vector3(40, 0, 40 + distance));
        c.Frames(1);
        Blast(new Vector3(40, 0, 40));
        c.Frames(1);
        Assert.Equal(left, man.HP);
    }

    [Fact]
    public void A_unit_of_many_colliders_is_hurt_once_and_a_car_by_its_maximum_life()
    {
        using var c = new CombatScene();
        var man = c.Humanoid(new Vector3(40, 0, 52));
        var extra = new SceneObject("Backpack");
        extra.Transform.SetParent(man.Transform, false);
        extra.Transform.LocalPosition = new Vector3(0, 1.2f, -0.3f);
        extra.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.4f, 0.2f);
        var car = CombatScene.Box("Car", new Vector3(42, 0.7f, 40), new Vector3(2, 1.4f, 4));
        var life = car.SceneObject.AddComponent<FakeCarLife>();
        var glass = new SceneObject("Glass");
        glass.Transform.SetParent(car.Transform, false);
        glass.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 2f);
        c.Frames(1);
        Blast(new Vector3(40, 0, 40));
        c.Frames(1);
        // At 12 units one hit costs 30. Counting the backpack's collider as well would take 60 and
        // leave 40.
        Assert.Equal(70, man.HP);
        // The car's body and glass are two colliders under one life, yet the list may hold one
        // entry.
        Assert.Equal([100f], life.Damage);
    }

    [Fact]
    public void Equal_damage_radii_are_reported_and_hurt_nobody_but_the_player_nearby_is_still_shaken()
    {
        using var c = new CombatScene();
        var rig = WalkBuilder.BuildCameraRig(c.Player.Transform);
        var man = c.Humanoid(new Vector3(0, 0, 3));
        c.Frames(1);
        // Equal radii leave no band for the falloff to run across. The expectation is set before
        // the blast so that the report finds it in place.
        c.Scene.Ui.Run.ExpectReport("RadiusDamage 5 must be above MinRadiusDamage 5");
        Blast(new Vector3(0, 0, 2), 5f, 5f);
        c.Frames(1);
        Assert.Equal(100, man.HP);
        Assert.Equal(100, c.Scene.Health.HP);
        Assert.True(rig.shakeDuration > 0f);
    }

    [Fact]
    public void A_player_twenty_away_is_not_hurt_but_shaken()
    {
        using var c = new CombatScene();
        var rig = WalkBuilder.BuildCameraRig(c.Player.Transform);
        c.Frames(1);
        Blast(new Vector3(0, 0, 20));
        c.Frames(1);
        Assert.Equal(100, c.Scene.Health.HP);
        Assert.InRange(rig.shakeDuration, ExpDmgScr.ShakeTime - 0.05f, ExpDmgScr.ShakeTime);
        Assert.Equal(ExpDmgScr.ShakeAmount, rig.shakeAmount, 3);
    }

    private static Rigidbody Crate(Vector3 at, bool twoColliders = false)
    {
        var box = CombatScene.Box("Crate", at, Vector3.One);
        var rb = box.SceneObject.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        if (twoColliders)
        {
            var lid = new SceneObject("Lid");
            lid.Transform.SetParent(box.Transform, false);
            lid.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
            lid.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        }
        return rb;
    }

    [Fact]
    public void The_push_comes_a_frame_later_once_per_body_and_spares_immortal_cars()
    {
        using var c = new CombatScene();
        // The three crates stand 3 units from the blast on different sides, so their speeds can be
        // compared directly.
        var single = Crate(new Vector3(50, 0.5f, 53));
        var twice = Crate(new Vector3(50, 0.5f, 47), twoColliders: true);
        var immortal = Crate(new Vector3(53, 0.5f, 50));
        immortal.SceneObject.AddComponent<FakeCarLife>().Immortal = true;
        c.Frames(5);
        var go = new SceneObject("Explosion");
        go.Transform.Position = new Vector3(50, 0.5f, 50);
        var push = go.AddComponent<ExpForceScrN>();
        push.explosionForce = 40f;
        c.Frames(1);
        Assert.True(single.Velocity.LengthSquared() < 0.01f);
        c.Frames(1);
        Assert.True(single.Velocity.Z > 1f);
        // A push per collider would give the two-collider crate about double the speed, and the
        // ratio would be near 2 instead of 1.
        Assert.InRange(twice.Velocity.Length() / single.Velocity.Length(), 0.95f, 1.05f);
        Assert.True(twice.Velocity.Z < -1f);
        Assert.True(immortal.Velocity.LengthSquared() < 0.01f);
    }
}
