/*
 * Checks three helpers around a shot: the pool of impact marks, the noise broadcaster and the bar
 * over a unit's head. Each test builds a CombatScene because the pool and the broadcaster are
 * reached through static instances that the scene sets up. Impacts are requested with a hand-made
 * RaycastHit, hearing is measured over many seeded tries, and the bar is driven by writing health
 * directly.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Combat;

/// <summary>The impact pool by surface, hearing a shot by distance, and a unit's health bar.</summary>
public class ImpactNoiseBarTests
{
    [Fact]
    public void Sixteen_impacts_in_a_row_reuse_the_copy_handed_out_first()
    {
        using var c = new CombatScene();
        var pool = BullHitCtrlPool.I!;
        var first = pool.GetHitObjectFromPool(BullHitCtrlPool.Concrete);
        // With the first that makes fifteen different copies, so the sixteenth request comes round
        // to the first again.
        for (int i = 0; i < 14; i++) Assert.NotSame(first, pool.GetHitObjectFromPool(BullHitCtrlPool.Concrete));
        Assert.Same(first, pool.GetHitObjectFromPool(BullHitCtrlPool.Concrete));
        // The first copy handed out sits at index 1, not 0, and the blood pool starts the same
        // way.
        Assert.Same(pool.HitPools[BullHitCtrlPool.Concrete][1], first);
        var blood = pool.GetBloodObjectFromPool();
        Assert.Same(pool.BloodPoolPool[1], blood);
    }

    /// <summary>
    /// The tag picks the surface, untagged gives concrete, and the two Player rows differ only in
    /// the health component: flesh with it, metal without.
    /// </summary>
    [Theory]
    [InlineData("TrafficCar", false, BullHitCtrlPool.Metal)]
    [InlineData("Wreck", false, BullHitCtrlPool.Metal)]
    [InlineData("Untagged", false, BullHitCtrlPool.Concrete)]
    [InlineData("AI", true, BullHitCtrlPool.Flesh)]
    [InlineData("Wood", false, BullHitCtrlPool.Wood)]
    [InlineData("Dirt", false, BullHitCtrlPool.Dirt)]
    [InlineData("Sand", false, BullHitCtrlPool.Sand)]
    [InlineData("Player", true, BullHitCtrlPool.Flesh)]
    [InlineData("Player", false, BullHitCtrlPool.Metal)]
    public void A_bullet_shows_the_impact_of_the_surface_it_hit(string tag, bool health, int kind)
    {
        using var c = new CombatScene();
        var owner = new SceneObject("Hit") { Tag = tag };
        owner.Transform.Position = new Vector3(30, 1, 30);
        owner.AddComponent<Rigidbody>().IsKinematic = true;
        if (health) owner.AddComponent<HealScr>();
        // The collider sits on an untagged child, while the tag, body and health are on its
        // parent, so the kind must be found from the owner.
        var part = new SceneObject("Part");
        part.Transform.SetParent(owner.Transform, false);
        var col = part.AddComponent<BoxCollider>();
        Assert.Equal(kind, BullHitCtrlPool.KindOf(col));
        BullHitCtrlPool.I!.Hit(new RaycastHit { Collider = col, Point = new Vector3(30, 1, 29.5f), Normal = -Vector3.UnitZ });
        var shown = c.Impacts(kind).Single();
        Assert.Equal(new Vector3(30, 1, 29.5f), shown.Transform.Position);
        // The mark faces along the surface normal, out of the wall.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, shown.Transform.Forward) < 1e-3f);
    }

    [Theory]
    [InlineData(300f, 1f, 1.0, 1.0)]
    [InlineData(400f, 1f, 0.50, 0.60)]
    [InlineData(470f, 1f, 0.0, 0.0)]
    [InlineData(600f, 5f, 1.0, 1.0)]
    public void A_listener_hears_a_shot_with_a_chance_falling_with_distance(float distance, float strength, double low, double high)
    {
        using var c = new CombatScene();
        var noise = ShootCtrlSctN.Instance!;
        // A fixed seed makes the count of heard shots the same on each run.
        noise.Random = new Random(11);
        var shooter = new SceneObject("Shooter").Transform;
        var listener = new SceneObject("Listener").Transform;
        listener.Position = new Vector3(distance, 0, 0);
        // The strength is passed only here, so this call must come before CheckDistance. At
        // strength 5 a shot is heard at 600, while at strength 1 it is already lost at 470.
        noise.CheckPedestriansAfterShooting(shooter, strength);
        int heard = 0;
        for (int i = 0; i < 2000; i++) if (noise.CheckDistance(listener, shooter)) heard++;
        Assert.InRange(heard / 2000.0, low, high);
    }

    /// <summary>
    /// Exactly 0.7 is already green. Here 0.33 is red, whereas the enemy bar turns red only below
    /// 0.3.
    /// </summary>
    [Theory]
    [InlineData(70, 0.7f, "green")]
    [InlineData(50, 0.5f, "yellow")]
    [InlineData(33, 0.33f, "red")]
    [InlineData(0, 0f, "red")]
    public void A_unit_bar_follows_its_health_in_width_and_colour(int hp, float width, string colour)
    {
        using var c = new CombatScene();
        var man = c.Humanoid(new Vector3(5, 0, 5));
        var bar = CombatKit.AddUnitBar(man.SceneObject);
        c.Frames(1);
        // The checks follow with no frame in between, so writing the health must update the bar at
        // once.
        man.HP = hp;
        Assert.Equal(width, bar.Value, 3);
        Assert.Equal(width, bar.Foreground!.LocalScale.X, 3);
        // The bar shrinks toward its left end, half its width per whole bar lost.
        Assert.Equal(-bar.halfSizeSlider * (1 - width), bar.Foreground.LocalPosition.X, 3);
        var expected = colour switch { "green" => SliderForUnit.Green, "yellow" => SliderForUnit.Yellow, _ => SliderForUnit.Red };
        Assert.Equal(expected, bar.SR!.Color);
        man.Transform.Position = new Vector3(9, 0, 9);
        // Position, unlike health, is followed frame by frame, so one frame is run before the bar
        // is looked for 2.15 m above the feet.
        c.Frames(1);
        var over = man.Transform.Position + new Vector3(0, 2.15f, 0);
        Assert.True(Vector3.Distance(over, bar.GO!.Position) < 1e-3f, bar.GO.Position + " is not over " + man.Transform.Position);
    }
}
