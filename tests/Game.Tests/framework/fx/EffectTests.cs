/*
 * Exercises the effect components and the static effect controller by ticking a world by hand and
 * looking at the objects afterwards. xUnit builds a new instance for each test, so the constructor
 * and Dispose bracket each one: the first registers a template and points the controller's static
 * path lookup at test names, the second puts the statics back. Tests advance time through Frames,
 * at 60 per second, or Steps, at 0.02 s, and their counts are chosen around the durations set on
 * the components. A destroyed object or component converts to false, which is how the tests see
 * removal.
 */
using System.Numerics;
using Engine;
using Gritstone.Testing;

namespace Game.Tests.Framework;

public sealed class EffectTests : IDisposable
{
    private readonly World world = new();
    /// <summary>
    /// Field initialisers run in text order, so the world exists by the time the watch asks for the
    /// current one.
    /// </summary>
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();

    public EffectTests()
    {
        Resources.RegisterTemplate("Test/FX/Boom", () => new SceneObject("Boom"));
        // Three outcomes are needed: a path with a template, a path with none registered (Ghost),
        // and an empty path for other names.
        VisualEffectController.EffectPath = name => name switch
        {
            "Explosion" or "Sparks" or "Boom" => "Test/FX/Boom",
            "Ghost" => "Test/FX/NoSuchTemplate",
            _ => "",
        };
    }

    /// <summary>
    /// Static hooks outlive the test instance, so they are reset here before later tests run.
    /// Verify comes last: if it throws, the resets and the world's disposal have already happened.
    /// </summary>
    public void Dispose()
    {
        VisualEffectController.EffectPath = StaticCarData.GetPath;
        VisualEffectController.AddDamage = null;
        VisualEffectController.AddPush = null;
        VumpTextures.I = null;
        world.Dispose();
        faults.Verify();
    }

    private void Frames(int n) { for (int i = 0; i < n; i++) world.Tick(1.0 / 60); }
    /// <summary>
    /// Used where a component counts physics steps: 50 ticks of 0.02 s make one second.
    /// </summary>
    private void Steps(int n) { for (int i = 0; i < n; i++) world.Tick(0.02); }

    [Fact]
    public void Effects_land_at_a_local_offset_in_self_space_and_at_the_world_point_otherwise()
    {
        var parent = new SceneObject("Car");
        parent.Transform.SetPositionAndRotation(new Vector3(10, 0, 0), MathX.Euler(0, 90, 0));
        var local = VisualEffectController.AddGO(new DefaultParameters("Boom", new Vector3(0, 1, 2), Quaternion.Identity, Space.Self, parent.Transform))!;
        Assert.Same(parent.Transform, local.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 2), local.Transform.LocalPosition);
        // The parent's yaw of 90 degrees turns local +Z into world +X, so the offset (0, 1, 2)
        // lands at (10 + 2, 1, 0).
        Assert.True(Vector3.Distance(new Vector3(12, 1, 0), local.Transform.Position) < 1e-4f);
        // This local hides the field of the same name. In world space the parent is still set, yet
        // its position and yaw do not move the requested point.
        var world = VisualEffectController.AddGO(new DefaultParameters("Boom", new Vector3(3, 4, 5), Quaternion.Identity, Space.World, parent.Transform))!;
        Assert.Same(parent.Transform, world.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), world.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void An_explosion_with_a_push_only_gets_the_push_and_unknown_effects_make_nothing()
    {
        var damaged = new List<SceneObject>();
        var pushed = new List<(SceneObject, float)>();
        VisualEffectController.AddDamage = damaged.Add;
        VisualEffectController.AddPush = (o, f) => pushed.Add((o, f));
        var request = new DefaultParameters("Sparks", Vector3.Zero, Quaternion.Identity);
        var go = VisualEffectController.AddExplosion(request, useDmg: false, useForce: true, force: 500f);
        Assert.NotNull(go);
        Assert.Empty(damaged);
        // One push carrying the requested force, on the very object that was returned.
        Assert.Equal([(go!, 500f)], pushed);
        Assert.Equal("Sparks", request.nameTemplate); // passed by value
        // Both ways of finding no effect give null: Unknown has an empty path, Ghost has a path
        // under which no template is registered.
        Assert.Null(VisualEffectController.AddGO(new DefaultParameters("Unknown", Vector3.Zero, Quaternion.Identity)));
        Assert.Null(VisualEffectController.AddGO(new DefaultParameters("Ghost", Vector3.Zero, Quaternion.Identity)));
        VisualEffectController.EffectPath = _ => "";
        Assert.Null(VisualEffectController.AddExplosion(request, true, true, 1f));
        // Still the one push from the first explosion: the second asked for force too, but had no
        // object to push.
        Assert.Single(pushed);
        // Null must be accepted, so a caller can hand over the result of a failed AddGO unchecked.
        VisualEffectController.DestroyGO(null);
    }

    /// <summary>
    /// Emission lasts duration seconds and a particle lives life seconds, so with the defaults the
    /// last one dies at about 0.7 s, or 42 frames.
    /// </summary>
    private static ParticleSystem OneShot(SceneObject o, float duration = 0.2f, float life = 0.5f)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = duration;
        ps.StartLifetime = life;
        ps.EmissionRate = 50f;
        return ps;
    }

    [Fact]
    public void A_one_shot_effect_is_destroyed_the_first_frame_after_its_last_particle_dies()
    {
        var o = new SceneObject("Puff");
        var ps = OneShot(o);
        o.AddComponent<AutoDeactiveOrDestroyParticleSystem>().OnlyDeactivate = false;
        int frames = 0;
        // The bound of 200 frames keeps a system that does not die from hanging the test; the
        // assertion after the loop tells the two endings apart.
        while (ps.IsAlive && frames < 200) { Frames(1); frames++; }
        Assert.True(frames < 200);
        Assert.True(o, "alive in the frame its last particle died");
        Frames(1);
        Assert.False(o);
    }

    [Fact]
    public void A_looping_effect_stops_when_its_owner_clears_loop_and_loops_again_when_reenabled()
    {
        var o = new SceneObject("Smoke");
        var ps = OneShot(o);
        ps.Looping = true;
        var c = o.AddComponent<AutoDeactiveLoopParticleSystem>();
        // Half a second is past the 0.2 s duration, so staying active here is due to looping.
        Frames(30);
        Assert.True(o.ActiveSelf);
        c.Loop = false;
        // 1.5 s covers the rest of the current cycle and the 0.5 s life of the last particles.
        Frames(90);
        Assert.False(o.ActiveSelf);
        o.SetActive(true);
        // Enabling the object sets both flags back, so it can be reused without its owner touching
        // them.
        Assert.True(c.Loop && ps.Looping);
        // Without a particle system the object is destroyed rather than switched off.
        var bare = new SceneObject("NoSystem");
        bare.AddComponent<AutoDeactiveLoopParticleSystem>();
        Frames(1);
        Assert.False(bare);
    }

    [Fact]
    public void ControlPS_runs_for_its_longest_child_in_physics_steps_and_not_at_time_scale_zero()
    {
        var o = new SceneObject("Fire");
        OneShot(o, duration: 1f);
        var child = new SceneObject("Flames");
        child.Transform.SetParent(o.Transform, false);
        OneShot(child, duration: 3f);
        var c = o.AddComponent<ControlPS>();
        // The longest duration among parent and child, 3 against 1; the 0.5 s particle life is not
        // added.
        Assert.Equal(3f, c.timeLifePS);
        // 145 steps are 2.9 s, just short of 3.
        Steps(145);
        Assert.True(o.ActiveSelf);
        world.Clock.TimeScale = 0f;
        // At time scale zero these 2 s of ticks must not count, or the object would go past its 3
        // s.
        for (int i = 0; i < 100; i++) world.Tick(0.02);
        Assert.True(o.ActiveSelf);
        world.Clock.TimeScale = 1f;
        // 0.2 s more makes 3.1 s of game time.
        Steps(10);
        Assert.False(o.ActiveSelf);
        // Without a system it switches off at the first step.
        var bare = new SceneObject("Bare");
        bare.AddComponent<ControlPS>();
        Steps(1);
        Assert.False(bare.ActiveSelf);
    }

    [Fact]
    public void ParSysScrnMult_doubles_size_and_speed_and_stretches_lifetime_by_half()
    {
        var o = new SceneObject("Big");
        var ps = OneShot(o);
        ps.StartSize = 1f; ps.StartSpeed = 3f; ps.StartLifetime = 2f;
        o.AddComponent<ParSysScrnMult>().multiplier = 2f;
        Frames(1);
        Assert.Equal(2f, ps.StartSize);
        Assert.Equal(6f, ps.StartSpeed);
        // Lifetime grows half as much as size and speed: a multiplier of 2 scales it by 1.5, from
        // 2 to 3.
        Assert.Equal(3f, ps.StartLifetime);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void MaterialMove_climbs_just_above_one_then_restarts_at_zero()
    {
        // Neither start value survives: X is 0 from the first step, and the end range fits a climb
        // from 0. Starting at 0.7, the restart would come after about 0.3 s and leave Y near 0.9.
        var m = new Material { TextureOffset = new Vector2(0.3f, 0.7f) };
        new SceneObject("Arrow").AddComponent<MaterialMove>().arrow = m;
        float top = 0f;
        bool restarted = false;
        for (int i = 0; i < 60; i++)
        {
            Steps(1);
            Assert.Equal(0f, m.TextureOffset.X);
            if (m.TextureOffset.Y < top) restarted = true;
            // The peak stops being updated once a drop has been seen, so it belongs to the first
            // climb.
            if (!restarted) top = m.TextureOffset.Y;
        }
        Assert.True(restarted);
        Assert.InRange(top, 1.0f, 1.03f);
        // 60 steps are 1.2 s; at about one unit per second the first climb takes a little over 1 s
        // and leaves 0.1 to 0.2 for the second.
        Assert.InRange(m.TextureOffset.Y, 0.1f, 0.2f);
    }

    [Fact]
    public void Random_skins_draw_over_the_textures_there_are_and_skip_when_there_are_none()
    {
        SceneObject Dummy()
        {
            var o = new SceneObject("Dummy");
            o.AddComponent<MeshRenderer>();
            return o;
        }
        // First case: no registry exists, so the shared material must stay without a texture.
        var none = Dummy();
        none.AddComponent<VumpRandTextureSet>();
        Assert.Null(none.GetComponent<MeshRenderer>()!.SharedMaterial.Texture);
        var reg = new SceneObject("Skins").AddComponent<VumpTextures>();
        // Second case: a registry with an empty array. Nothing is asserted about it; the component
        // just has to get through with no texture to draw.
        reg.rend = [];
        Dummy().AddComponent<VumpRandTextureSet>();
        var skins = new[] { new Texture2D(1, 1), new Texture2D(1, 1), new Texture2D(1, 1) };
        reg.rend = skins;
        var seen = new HashSet<Texture2D>();
        for (int i = 0; i < 60; i++)
        {
            var d = Dummy();
            d.AddComponent<VumpRandTextureSet>();
            var tex = d.GetComponent<MeshRenderer>()!.SharedMaterial.Texture;
            Assert.Contains(tex!, skins);
            seen.Add(tex!);
        }
        // With even draws, missing one of three textures in 60 tries has odds below one in a
        // billion, so the check is stable.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_beacon_turns_at_most_the_lights_it_has()
    {
        SceneObject Beacon(int lights)
        {
            var o = new SceneObject("Beacon");
            for (int i = 0; i < lights; i++)
            {
                var l = new SceneObject("L" + i);
                l.Transform.SetParent(o.Transform, false);
                l.AddComponent<Light>();
            }
            o.AddComponent<Signaling>();
            return o;
        }
        var empty = Beacon(0);
        var one = Beacon(1);
        var three = Beacon(3);
        Frames(20);
        // A beacon with no lights destroys itself.
        Assert.False(empty);
        Assert.True(one.Transform.GetChild(0).EulerAngles.Y > 1f);
        Assert.Equal(60f, one.GetComponentInChildren<Light>()!.SpotAngle);
        Assert.True(three.Transform.GetChild(1).EulerAngles.Y > 1f);
        // Two lights are the most a beacon turns, so the third keeps its yaw of zero.
        Assert.Equal(0f, three.Transform.GetChild(2).EulerAngles.Y, 3);
        // Past 150 degrees of yaw the light is off.
        Frames(30);
        var l0 = three.Transform.GetChild(0);
        // Brings the yaw into the range 0 to 360 first: -170 becomes 190, which counts as past
        // 150.
        float yaw = (l0.EulerAngles.Y % 360f + 360f) % 360f;
        Assert.Equal(yaw <= 150f, l0.SceneObject.GetComponent<Light>()!.Enabled);
    }

    [Fact]
    public void A_broken_hydrant_makes_its_fountain_once_and_a_missing_template_makes_nothing()
    {
        var fountain = new SceneObject("Fountain");
        // The template stands far from the hydrant, so a copy found at the hydrant must have been
        // placed there.
        fountain.Transform.Position = new Vector3(0, -100, 0);
        var hydrant = new SceneObject("Hydrant");
        hydrant.Transform.Position = new Vector3(4, 0, 0);
        hydrant.AddComponent<BoxCollider>();
        hydrant.AddComponent<Rigidbody>();
        hydrant.AddComponent<FixedJoint>();
        var g = hydrant.AddComponent<GdrntScr>();
        g.fontan = fountain.Transform;
        // While the joint is there nothing happens; losing it is what counts as broken.
        Frames(3);
        Assert.True(g);
        EngineObject.Destroy(hydrant.GetComponent<FixedJoint>());
        Frames(3);
        Assert.False(g);
        // The (Clone) suffix tells copies from the template, which lives in the same world.
        var copies = world.FindAllWithTag("Untagged").Where(o => o.Name.StartsWith("Fountain(Clone)")).ToArray();
        Assert.Single(copies);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), copies[0].Transform.Position) < 0.05f);
        // With neither a joint nor a template the component still removes itself.
        var lone = new SceneObject("Lone");
        var g2 = lone.AddComponent<GdrntScr>();
        Frames(2);
        Assert.False(g2);
    }

    [Fact]
    public void A_flicker_flashes_one_frame_the_first_time_and_its_time_after()
    {
        var o = new SceneObject("Flash");
        var light = o.AddComponent<Light>();
        var f = o.AddComponent<LightFlicker>();
        Frames(1);
        f.Fire();
        Assert.False(light.Enabled);
        Frames(1);
        Assert.True(light.Enabled);
        // The first flash ends after one frame; the later ones last for this time.
        Assert.Equal(0.05f, f.timer);
        f.Fire();
        // Two frames are 0.033 s, short of 0.05; two more make 0.067 and the light is back on.
        Frames(2);
        Assert.False(light.Enabled);
        Frames(2);
        Assert.True(light.Enabled);
        Frames(10);
        Assert.True(light.Enabled);
        // Without a light it only keeps time.
        var dark = new SceneObject("Dark").AddComponent<LightFlicker>();
        dark.Fire();
        Frames(2);
        Assert.Equal(0.05f, dark.timer);
    }

    [Fact]
    public void MoveYhisMaterial_scrolls_its_own_copy_and_leaves_the_shared_material_alone()
    {
        var shared = new Material { TextureOffset = new Vector2(0.4f, 0.6f) };
        var o = new SceneObject("Arrow");
        o.AddComponent<MeshRenderer>().SharedMaterial = shared;
        var m = o.AddComponent<MoveYhisMaterial>();
        Steps(25);
        // Scrolling a shared material would move it on other objects that use it, so the component
        // must put its own copy on the renderer.
        Assert.NotSame(shared, m.arrow);
        Assert.Same(m.arrow, o.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(new Vector2(0.4f, 0.6f), shared.TextureOffset);
        Assert.Equal(0f, m.arrow!.TextureOffset.X);
        // 25 steps are 0.5 s, and the climb starts from 0, not from the shared 0.6.
        Assert.InRange(m.arrow.TextureOffset.Y, 0.45f, 0.52f);
        // There is no renderer here and no assertion follows: the steps have to run through, and
        // the fault watch is verified in Dispose.
        new SceneObject("Bare").AddComponent<MoveYhisMaterial>();
        Steps(2);
    }

    [Fact]
    public void Placing_at_start_copies_each_template_to_each_of_its_places_skips_empty_entries_and_removes_itself()
    {
        var cone = new SceneObject("Cone");
        var placer = new SceneObject("Placer");
        var c = placer.AddComponent<CreateInteractieObjectOnStart>();
        // Two places in the first entry, a null template in the second and no places in the third,
        // so two copies are expected.
        c.Objs =
        [
            new InteractiveObjectEntry
            {
                Obj = cone,
                Positions = [new() { pos = new Vector3(1, 0, 2) }, new() { pos = new Vector3(-3, 0, 5), rot = new Vector3(0, 90, 0) }],
            },
            new InteractiveObjectEntry { Obj = null, Positions = [new() { pos = Vector3.One }] },
            new InteractiveObjectEntry { Obj = cone, Positions = [] },
        ];
        Frames(1);
        Assert.False(placer);
        var copies = world.FindAllWithTag("Untagged").Where(o => o.Name.StartsWith("Cone(Clone)")).ToArray();
        Assert.Equal(2, copies.Length);
        Assert.Equal(new Vector3(1, 0, 2), copies[0].Transform.Position);
        Assert.Equal(new Vector3(-3, 0, 5), copies[1].Transform.Position);
        Assert.Equal(90f, copies[1].Transform.EulerAngles.Y, 2);
        // More frames show that placing does not happen twice.
        Frames(2);
        Assert.Equal(2, world.FindAllWithTag("Untagged").Count(o => o.Name.StartsWith("Cone(Clone)")));
    }

    [Fact]
    public void A_placement_record_filled_after_construction_keeps_the_identity_rotation()
    {
        // An object initialiser runs after the constructor, so Rotation changes too late for Qua,
        // which was set by then.
        var late = new InteractiveCreateZone { Rotation = new Vector3(0, 90, 0) };
        Assert.Equal(Quaternion.Identity, late.Qua);
    }
}
