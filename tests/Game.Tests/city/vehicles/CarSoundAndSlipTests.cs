/*
 * Checks the sounds of a car and the traces of its tyres: engine loops, skid noise, the clips
 * themselves, slip effects and the skid mark mesh. Sound tests write the inputs or wheel state and
 * call UpdateSounds directly, so no physics tick can overwrite those values first. The braking
 * test drives a car for real, and the last test feeds marks to RCCmarksSomeN by hand and inspects
 * the ring and the mesh built on the next tick.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

public class CarSoundAndSlipTests
{
    /// <summary>
    /// The size of the throttle counts and not its sign, so -1 sounds like 1. The rows fit a clamp
    /// of that size to 0.05 to 0.85 for the on loop, and of one minus it to 0.05 to 0.5 for the off
    /// loop.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f, 0.5f)]
    [InlineData(1f, 0.85f, 0.05f)]
    [InlineData(-1f, 0.85f, 0.05f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    public void The_engine_loops_follow_the_throttle(float gas, float on, float off)
    {
        using var w = new CarWorld();
        var c = w.Car().Controller!;
        w.World.Tick(CarWorld.Step);
        c.gasInput = gas;
        c.UpdateSounds();
        Assert.Equal(on, c.engineSoundOn!.Volume, 4);
        Assert.Equal(off, c.engineSoundOff!.Volume, 4);
        Assert.True(c.engineSoundOn.Loop && c.engineSoundOff.Loop);
        Assert.Equal(["Engine On", "Engine Off", "Skid", "Crash"], c.allAudioSources!.SceneObject.GetComponentsInChildren<AudioSource>().Select(s => s.SceneObject.Name));
    }

    /// <summary>Speed and summed rear slip: whether the skid plays and how loud.</summary>
    [Theory]
    [InlineData(30f, 0.8f, true, 0.8f)]
    [InlineData(9f, 0.8f, false, 0f)]
    [InlineData(30f, 0.6f, false, 0f)]
    [InlineData(60f, 3f, true, 1f)]
    public void The_skid_sound_follows_the_rear_wheels_slip(float kmh, float slip, bool plays, float volume)
    {
        using var w = new CarWorld();
        var c = w.Car().Controller!;
        w.World.Tick(CarWorld.Step);
        c.speed = kmh;
        // Shares the slip between two wheels and two directions: 0.8 becomes 0.2 sideways and -0.2
        // forward on each. The opposite signs would cancel in a plain sum, so the sound has to add
        // up sizes.
        foreach (var wh in new[] { c.RearLeft, c.RearRight }) { wh.IsGrounded = true; wh.SideSlip = slip / 4f; wh.ForwardSlip = -slip / 4f; }
        c.UpdateSounds();
        Assert.Equal(plays, c.skidSound!.IsPlaying);
        // Volume is compared in the playing rows alone; 3 is clamped to 1 there.
        if (plays) Assert.Equal(volume, c.skidSound.Volume, 4);
        // Both rear wheels must touch the ground. In the last row the other wheel still has a slip
        // of 1.5, more than the 0.8 that played in the first, and yet the skid stops.
        c.RearLeft.IsGrounded = false;
        c.UpdateSounds();
        Assert.False(c.skidSound.IsPlaying);
    }

    [Fact]
    public void The_car_sounds_are_made_in_code_the_same_every_run_and_loop_whole()
    {
        // Equal here means the same samples in the same order, read twice from the property.
        var a = CarSounds.EngineOn.Samples;
        Assert.Equal(a, CarSounds.EngineOn.Samples);
        Assert.Equal(1f, CarSounds.EngineOn.Length, 3);
        Assert.All(new[] { CarSounds.EngineOn, CarSounds.EngineOff, CarSounds.Skid }.Concat(CarSounds.Crashes), clip =>
        {
            Assert.True(clip.Samples.All(float.IsFinite));
            // The peak must be loud enough to hear and stay within the range of -1 to 1.
            Assert.True(clip.Samples.Max(MathF.Abs) is > 0.05f and <= 1f, clip.Name);
        });
        // The loop joins without a step: the last sample leads into the first.
        Assert.True(MathF.Abs(a[^1] - a[0]) < 0.1f);
    }

    [Fact]
    public void A_parked_car_is_silent_and_shows_no_slip_and_a_hard_brake_shows_slip_and_lays_skid_marks()
    {
        using var w = new CarWorld();
        var marks = new SceneObject("Marks");
        marks.AddComponent<MeshFilter>();
        var skid = marks.AddComponent<RCCmarksSomeN>();
        var parked = w.Car(x: 10f, parked: true);
        var car = w.Car(z: -300f);
        w.Seconds(0.5f);
        var p = parked.Controller!;
        Assert.False(p.engineRunning);
        Assert.False(p.engineSoundOn!.IsPlaying || p.engineSoundOff!.IsPlaying || p.skidSound!.IsPlaying);
        Assert.All(p.AllWheels, x => Assert.False(x.Asphalt!.ActiveSelf));

        var c = car.Controller!;
        Assert.Equal(4, c.AllWheels.Count(x => x.Asphalt is not null));
        c.gasInput = 1f;
        // Eight seconds of full gas build up the speed that the hard brake then needs.
        w.Seconds(8f);
        c.gasInput = 0f;
        c.brakeInput = 1f;
        bool slipShown = false;
        for (int i = 0; i < 30; i++)
        {
            w.World.Tick(CarWorld.Step);
            // Slip is sampled on every tick, since it may show for just part of the 0.6 s of
            // braking.
            slipShown |= c.AllWheels.Any(x => x.Asphalt!.ActiveSelf);
        }
        Assert.True(slipShown);
        Assert.True(skid.markID > 4, "marks " + skid.markID);
        var mesh = skid.Mesh!;
        // Six indices are two triangles, the least that makes one quad of a mark.
        Assert.True(mesh.Triangles.Length >= 6);
        Assert.All(mesh.Vertices, v => Assert.InRange(v.Y, 0.01f, 0.03f)); // just above the road
        // The brake stays pressed, so the slip effect must go out because the car has come to
        // rest.
        w.Seconds(5f);
        Assert.All(c.AllWheels, x => Assert.False(x.Asphalt!.ActiveSelf));
    }

    [Fact]
    public void Skid_marks_keep_their_trail_clamp_the_intensity_and_refuse_a_negative_one()
    {
        using var w = new CarWorld();
        var marks = new SceneObject("Marks");
        // The object is off while maxMarks is set, so the component starts up with a ring of 8.
        marks.SetActive(false);
        marks.AddComponent<MeshFilter>();
        var skid = marks.AddComponent<RCCmarksSomeN>();
        skid.maxMarks = 8;
        marks.SetActive(true);
        w.World.Tick(CarWorld.Step);
        // A last argument of -1 means no previous mark. The refused call also returns -1 and uses
        // up no id, as the next mark still gets 0.
        Assert.Equal(-1, skid.AddSkidMark(Vector3.Zero, Vector3.UnitY, -0.1f, -1));
        int a = skid.AddSkidMark(Vector3.Zero, Vector3.UnitY, 2f, -1);
        int b = skid.AddSkidMark(new Vector3(0, 0, 1), Vector3.UnitY, 0.5f, a);
        Assert.Equal((0, 1), (a, b));
        // The intensity of 2 given above is stored as 1.
        Assert.Equal(1f, skid.marksN[0].intensity);
        // The first section of the trail takes the second's edges, a mark's width apart across the way.
        Assert.Equal(skid.markWidth, Vector3.Distance(skid.marksN[1].posl, skid.marksN[1].posr), 4);
        Assert.Equal(skid.marksN[1].tangent, skid.marksN[0].tangent);
        w.World.Tick(CarWorld.Step);
        Assert.Equal(1, DrawnQuads(skid.Mesh!));
        // Vertices 0 and 1 are the edges of the earlier mark and 2 and 3 those of the later one,
        // so the quad spans the gap between them. The alpha at vertex 2 is therefore the second
        // mark's 0.5.
        Assert.Equal([0, 2, 1, 2, 3, 1], skid.Mesh!.Triangles[..6]);
        Assert.Equal(0.5f, skid.Mesh.Colors[2].A);
        // The spare quads draw nothing and keep the bounds on the marks.
        Assert.All(skid.Mesh.Colors[4..], c => Assert.Equal(0f, c.A));
        Assert.All(skid.Mesh.Vertices[4..], v => Assert.Equal(skid.Mesh.Vertices[0], v));
        // The ring wraps: only sections whose previous one is still in the ring join (ids 6 to 11 of 0 to 11).
        int last = b;
        // Ten more marks bring the ids up to 11, and a ring of 8 then holds 4 to 11.
        for (int i = 0; i < 10; i++) last = skid.AddSkidMark(new Vector3(0, 0, 2 + i), Vector3.UnitY, 1f, last);
        w.World.Tick(CarWorld.Step);
        Assert.Equal(6, DrawnQuads(skid.Mesh));
    }

    /// <summary>Quads whose two triangles are not collapsed onto one vertex.</summary>
    private static int DrawnQuads(Mesh mesh)
    {
        int drawn = 0;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            if (t[i] != t[i + 1] || t[i + 1] != t[i + 2]) drawn++;
        // A quad is two triangles, so the count of triangles is halved.
        return drawn / 2;
    }
}
