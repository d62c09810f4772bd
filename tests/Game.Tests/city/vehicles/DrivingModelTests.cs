/*
 * Checks how a car drives: gears, engine revolutions, steering limit, brakes, suspension and the
 * wheel models. Behaviour that needs physics runs in a CarWorld, where the test sets gasInput,
 * brakeInput or steerInput and lets fixed ticks of 0.02 s pass. Pure calculations use a controller
 * from Detached, which sits on an inactive object with its derived fields filled in by hand, and
 * call methods such as SteerLimit, GearboxStep and EngineRpmFor directly. Expected values are
 * mostly worked out from the controller's own settings, so many checks follow when those are
 * tuned.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

public class DrivingModelTests
{
    [Fact]
    public void Full_gas_on_flat_ground_shifts_up_through_every_gear_and_holds_near_top_speed()
    {
        using var w = new CarWorld();
        // The ground runs from -1500 to 1500, so this start leaves about 2900 m ahead for the 35 s
        // run.
        var car = w.Car(z: -1400f);
        var c = car.Controller!;
        var gears = new List<int>();
        // One second without gas lets the car settle on its springs first.
        w.Seconds(1f);
        c.gasInput = 1f;
        float maxSeen = 0f;
        for (int i = 0; i < 50 * 35; i++)
        {
            w.World.Tick(CarWorld.Step);
            // A gear is added when it differs from the last one, so a shift down or a skipped gear
            // would break the expected list too.
            if (gears.Count == 0 || gears[^1] != c.currentGear) gears.Add(c.currentGear);
            // The top speed is watched over the last ten seconds, to catch an overshoot that has
            // passed by the time of the final check.
            if (i > 50 * 25) maxSeen = MathF.Max(maxSeen, c.speed);
        }
        Assert.Equal([0, 1, 2, 3, 4, 5], gears);
        Assert.InRange(c.speed, c.maxspeed * 0.95f, c.maxspeed * 1.02f);
        Assert.True(maxSeen < c.maxspeed * 1.03f, "overshoot " + maxSeen);
        Assert.InRange(c.engineRPM, c.minEngineRPM, c.maxEngineRPM);
        Assert.True(c.AllWheels.All(x => x.IsGrounded));
        Assert.InRange(car.Transform.Position.X, -0.5f, 0.5f); // straight on
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(15f)]
    public void A_parked_car_on_a_slope_holds_with_its_parking_brake(float degrees)
    {
        using var w = new CarWorld(degrees, 400f);
        var car = w.Car(parked: true);
        // The car sinks into its springs at first, so the place to compare with is taken after two
        // seconds.
        w.Seconds(2f);
        var settled = car.Transform.Position;
        w.Seconds(5f);
        Assert.True(Vector3.Distance(settled, car.Transform.Position) < 0.05f, "rolled " + Vector3.Distance(settled, car.Transform.Position));
        var c = car.Controller!;
        Assert.False(c.engineRunning);
        // Each of the four wheels carries a quarter of the full braking force, with the parking
        // brake fully on.
        Assert.All(c.AllWheels, x => Assert.Equal(c.accelarationBrake * c.mass * 0.25f, x.WC!.BrakeTorque, 1));
        Assert.All(c.AllWheels, x => Assert.Equal(0f, x.WC!.MotorTorque));
    }

    [Theory]
    [InlineData(1.3f)] // a walker's pace: the locked wheels must not roll free
    [InlineData(4f)]
    public void A_shoved_parked_car_slides_to_a_stop_on_its_locked_wheels_and_holds(float shove)
    {
        using var w = new CarWorld();
        var car = w.Car(parked: true);
        w.Seconds(1f);
        var from = car.Transform.Position;
        // The push goes along the car, the direction in which unlocked wheels would roll.
        car.RB!.Velocity += car.Transform.Forward * shove;
        w.Seconds(2f);
        // Locked tyres stop it in about v²/(2·0.5g) or less; rolling ones would carry it several times as far.
        float slid = Vector3.Distance(from, car.Transform.Position);
        // The limit is v²/g plus 5 cm: about 0.22 m for a shove of 1.3 m/s and 1.68 m for 4 m/s.
        Assert.True(slid < shove * shove / 9.81f + 0.05f, "slid " + slid);
        Assert.True(car.RB.Velocity.Length() < 0.02f, "still at " + car.RB.Velocity.Length());
        var stopped = car.Transform.Position;
        w.Seconds(2f);
        Assert.True(Vector3.Distance(stopped, car.Transform.Position) < 0.02f);
    }

    [Fact]
    public void Suspension_is_tuned_from_the_natural_frequency_and_damping_ratio_and_the_car_rests_at_half_travel()
    {
        using var w = new CarWorld();
        var car = w.Car();
        var c = car.Controller!;
        w.Seconds(3f);
        float g = TmngrScr.MagnGravity;
        // The four sprung masses add up to the whole car, to the nearest unit.
        Assert.Equal(c.mass, c.AllWheels.Sum(x => x.WC!.SprungMass), 0);
        foreach (var wheel in c.AllWheels)
        {
            var wc = wheel.WC!;
            float m = wc.SprungMass;
            // Stiffness is the mass times the frequency squared, and the damper below is twice the
            // ratio times mass times frequency. A wheel that carries more gets a stiffer spring,
            // and so bounces at the same rate as the others.
            Assert.Equal(m * c.naturalFrequency * c.naturalFrequency, wc.SuspensionSpring.Spring, 1);
            Assert.Equal(2f * c.dampingRatio * m * c.naturalFrequency, wc.SuspensionSpring.Damper, 1);
            Assert.Equal(0.5f, wc.SuspensionSpring.TargetPosition);
            // The load m·g presses the spring in by m·g/k, and the travel is twice that, so the
            // wheel rests halfway. The mass cancels out: a frequency of 10 and a gravity of 9.81
            // would give 2 x 9.81 / 100, about 0.196 m, at every wheel.
            Assert.Equal(m * g / (0.5f * wc.SuspensionSpring.Spring), wc.SuspensionDistance, 4);
            Assert.Equal(wc.SuspensionDistance, wheel.SuspensionDistance);
            float local = car.Transform.InverseTransformPoint(wc.Transform.Position).Y;
            // Local is the wheel's mount height in the car's space. The sum is the height of the
            // centre of mass above a point one radius below the mount, less forceShift, so tyre
            // forces act near the centre of mass in height.
            Assert.Equal(c.comPos.Y - local + wc.Radius - c.forceShift, wc.ForceAppPointDistance, 4);
            // At rest the wheel hangs at half its travel: the drawn wheel stands where the model put the tyre.
            wc.GetWorldPose(out var p, out _);
            Assert.Equal(wc.SuspensionDistance * 0.5f, Vector3.Distance(p, wc.Transform.Position), 2);
            // Centre less radius is the lowest point of the tyre, which must be within 2 cm of the
            // ground's top at 0.
            Assert.InRange(p.Y - wc.Radius, -0.02f, 0.02f);
        }
        Assert.Equal(12f, c.rb!.MaxAngularVelocity);
    }

    /// <summary>
    /// Below 30 km/h the full 40 degrees apply. From 30 on the limit is 40 - 30 x speed / 80, so it
    /// jumps to 28.75 at 30, gives 21.25 at 50 and reaches 10 at 80, where it stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(29.9f, 40f)]
    [InlineData(30f, 28.75f)]
    [InlineData(50f, 21.25f)]
    [InlineData(80f, 10f)]
    [InlineData(80.1f, 10f)]
    [InlineData(150f, 10f)]
    public void The_steering_limit_falls_with_speed(float kmh, float limit)
    {
        var c = Detached();
        Assert.Equal(limit, c.SteerLimit(kmh), 3);
    }

    /// <summary>(speed, gas, gear, reverse) before one gearbox frame; the gear, reverse and whether a change began after.</summary>
    [Theory]
    [InlineData(30f, 1f, 0, false, 1, false, true)]     // first gear's shift speed reached
    [InlineData(29f, 1f, 0, false, 0, false, false)]
    [InlineData(140f, 1f, 5, false, 5, false, false)]   // top gear never shifts up
    [InlineData(26f, 0f, 1, false, 0, false, true)]     // below 0.9 of gear 0's shift speed: down
    [InlineData(27.5f, 0f, 1, false, 1, false, false)]
    [InlineData(0.5f, -0.5f, 0, false, 0, true, true)]  // stopped, gas back: reverse
    [InlineData(0.5f, -0.005f, 0, false, 0, false, false)]
    [InlineData(1.5f, -1f, 0, false, 0, false, false)]  // still rolling: no reverse yet
    [InlineData(0.5f, 1f, 0, true, 0, false, true)]     // reversing, stopped, gas forward: back to first
    [InlineData(40f, -1f, 0, true, 0, true, false)]     // reversing never shifts up
    public void The_gearbox_table(float speed, float gas, int gear, bool reverse, int gearAfter, bool reverseAfter, bool changing)
    {
        // Shift speeds are 30, 50, 70 and so on. Shifting down waits for 0.9 of the lower gear's
        // speed, 27 for gear 0, so 27.5 holds and a car near 30 does not hunt between two gears.
        var c = Detached();
        c.speed = speed;
        c.gasInput = gas;
        c.currentGear = gear;
        c.reverseGear = reverse;
        // The current shift speed is kept in its own field and must match the gear set by hand.
        c.GSspeed = c.GearSpeedOf(gear);
        c.GearboxStep(0.02f);
        Assert.Equal(gearAfter, c.currentGear);
        Assert.Equal(reverseAfter, c.reverseGear);
        Assert.Equal(changing, c.changingGear);
    }

    [Fact]
    public void A_gear_change_takes_the_shift_delay_without_torque_then_the_new_shift_speed_applies()
    {
        var c = Detached();
        // Just above the 30 of gear 0 and below the 50 of gear 1, so one change happens and no
        // second one follows.
        c.speed = 31f;
        c.GearboxStep(0.02f);
        Assert.True(c.changingGear);
        int frames = 1;
        // The first call begins the change, and 0.35 / 0.02 = 17.5 takes 18 more to count down.
        // The bound of 100 keeps a change that never ends from hanging the test.
        while (c.changingGear && frames < 100) { c.GearboxStep(0.02f); frames++; }
        // 0.35 s counted down at 0.02 s, then one frame to end the change.
        Assert.Equal(20, frames);
        Assert.Equal(c.GearSpeedOf(1), c.GSspeed);
        // The timer is back at its full delay, ready for the next change.
        Assert.Equal(c.gearShiftingDelay, c.timeChangeGear);
    }

    /// <summary>
    /// The rows give a shift speed of zero, a zero in a higher gear, one that is not a number, and
    /// no speeds at all. Dividing 55 km/h by such a value would give no usable result, so the
    /// engine has to fall back to idle.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0f, 40f }, 0)]
    [InlineData(new float[] { 30f, 0f }, 1)]
    [InlineData(new float[] { float.NaN, 40f }, 0)]
    [InlineData(new float[0], 0)]
    public void A_shift_speed_of_zero_or_none_gives_idle_revolutions_and_a_finite_pitch(float[] gearSpeed, int gear)
    {
        var c = Detached();
        c.gearSpeed = gearSpeed;
        c.GSspeed = c.GearSpeedOf(gear);
        c.engineRPM = c.EngineRpmFor(55f, c.GSspeed);
        Assert.Equal(c.minEngineRPM, c.engineRPM);
        Assert.True(float.IsFinite(c.EnginePitch));
        Assert.Equal(c.minEngineSoundPitch + (c.maxEngineSoundPitch - c.minEngineSoundPitch) * c.minEngineRPM / c.maxEngineRPM, c.EnginePitch, 4);
    }

    [Fact]
    public void Engine_revolutions_follow_the_wheel_speed_against_the_shift_speed()
    {
        var c = Detached();
        // Revolutions run from 1000 to 7000 with speed over shift speed: 15 of 30 gives 1000 +
        // 6000 x 0.5 = 4000, and 45 of 30 is held at 7000.
        Assert.Equal(1000f, c.EngineRpmFor(0f, 30f));
        Assert.Equal(4000f, c.EngineRpmFor(15f, 30f));
        Assert.Equal(7000f, c.EngineRpmFor(45f, 30f));
        c.engineRPM = 3500f;
        Assert.Equal(1.25f, c.EnginePitch, 4); // half of the top revolutions
    }

    [Fact]
    public void A_car_without_motor_wheels_never_gets_torque_and_its_engine_idles()
    {
        using var w = new CarWorld();
        var c = w.Car().Controller!;
        foreach (var wheel in c.AllWheels) wheel.motorWheel = false;
        // Set along with the flags, because the inverse of a count of zero has to be 0 here and
        // not infinite.
        c.invCountMotorWheels = 0f;
        c.gasInput = 1f;
        w.Seconds(2f);
        Assert.Equal(0f, c.motorTorque);
        Assert.All(c.AllWheels, x => Assert.Equal(0f, x.WC!.MotorTorque));
        Assert.Equal(c.minEngineRPM, c.engineRPM);
        Assert.True(c.speed < 1f);
    }

    [Fact]
    public void A_brake_of_exactly_a_tenth_does_not_brake_and_above_top_speed_the_car_coasts_but_still_brakes()
    {
        using var w = new CarWorld();
        var car = w.Car();
        var c = car.Controller!;
        w.Seconds(0.5f);
        c.gasInput = 1f;
        // Full gas is held as well, so the torque check shows that such a light touch of the brake
        // does not cut the drive.
        c.brakeInput = 0.1f;
        w.Seconds(1f);
        Assert.True(c.motorTorque > 0f);
        Assert.Equal(0f, c.motorBrake);
        c.brakeInput = 0f;
        // Puts the body 10 km/h over the top speed, converted to m/s. Gas is still full, so the
        // missing torque can come from the speed alone.
        c.rb!.Velocity = car.TF.Forward * (c.maxspeed + 10f) / 3.6f;
        w.World.Tick(CarWorld.Step);
        w.World.Tick(CarWorld.Step);
        Assert.Equal(0f, c.motorTorque);
        c.brakeInput = 0.5f;
        w.World.Tick(CarWorld.Step);
        // Half the pedal, divided over four wheels: motorBrake is the torque for one wheel, as the
        // next check confirms.
        Assert.Equal(0.5f * c.mass * c.accelarationBrake * 0.25f, c.motorBrake, 1);
        Assert.All(c.AllWheels, x => Assert.Equal(c.motorBrake, x.WC!.BrakeTorque));
    }

    [Fact]
    public void A_stuck_car_with_steer_and_gas_pressed_keeps_its_wheel_models_where_they_were()
    {
        using var w = new CarWorld();
        var car = w.Car();
        var c = car.Controller!;
        w.Seconds(1f);
        car.RB!.IsKinematic = true; // held fast, as by a wall on every side
        // ToArray stores the rotations now; a lazy query would read them again at the comparison
        // and find them equal to themselves.
        var models = c.AllWheels.Select(x => x.VisualModelTransform!.Rotation).ToArray();
        c.gasInput = 1f;
        c.steerInput = 1f;
        w.Seconds(0.5f);
        Assert.True(c.rigitSlN);
        Assert.Equal(models, c.AllWheels.Select(x => x.VisualModelTransform!.Rotation));
        // Letting go of the steering is enough to end the stuck state. Gas stays on and the body
        // is still held, yet the wheel models move again.
        c.steerInput = 0f;
        w.Seconds(0.1f);
        Assert.False(c.rigitSlN);
        Assert.NotEqual(models, c.AllWheels.Select(x => x.VisualModelTransform!.Rotation));
    }

    /// <summary>
    /// Makes a controller for calculations without a world or physics. The object is switched off
    /// before the component is added, so the fields that hold derived values are filled in here.
    /// They must agree with the settings they come from: a fall of 30 degrees by 80 km/h gives -30
    /// and 1/80, and GSspeed is the shift speed of gear 0.
    /// </summary>
    private static CarCtrlStyleBrel Detached()
    {
        var go = new SceneObject("Model");
        go.SetActive(false);
        var c = go.AddComponent<CarCtrlStyleBrel>();
        c.gearSpeed = [30f, 50f, 70f, 90f, 110f, 130f];
        c.deltaSteerAngle = c.highspeedsteerAngle - c.steerAngle;
        c.invHighSpeedSteerAngle = 1f / c.highspeedsteerAngleAtspeed;
        c.timeChangeGear = c.gearShiftingDelay;
        c.GSspeed = 30f;
        return c;
    }
}
