/*
 * Checks wheel colliders on a simulated four-wheel car: load shares, ground contact, suspension,
 * drive, braking and steering. TestCar builds the body and tunes each spring from the mass that
 * wheel carries, and its helpers set the controls and read back compression, speed and slip. Each
 * test makes a fixture, usually lets the car settle for a second or more, then acts and compares
 * the result with figures worked out from the same tuning. A change to the tuning formulas
 * therefore shifts what several tests expect.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>A four-wheel test car tuned the way the driving model tunes its wheels.</summary>
public sealed class TestCar
{
    public const float Mass = 1200f, Frequency = 10f, Damping = 0.8f;
    public readonly Rigidbody Body;
    public readonly WheelCollider[] Wheels; // FL, FR, RL, RR

    /// <summary>
    /// Order matters here. The body gets its mass and centre of mass before any wheel is tuned, and
    /// the second loop starts only when all four wheels exist, because a wheel's SprungMass is its
    /// share among them all.
    /// </summary>
    public TestCar(Vector3 at, float mass = Mass)
    {
        var root = new SceneObject("Car");
        root.Transform.Position = at;
        var shell = new SceneObject("Shell");
        shell.Transform.SetParent(root.Transform, false);
        shell.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.7f, 4.2f);
        Body = root.AddComponent<Rigidbody>();
        Body.Mass = mass;
        Body.CenterOfMass = new Vector3(0, 0.45f, -0.1f);
        var spots = new[] { new Vector3(-0.8f, 0.6f, 1.3f), new Vector3(0.8f, 0.6f, 1.3f), new Vector3(-0.8f, 0.6f, -1.4f), new Vector3(0.8f, 0.6f, -1.4f) };
        Wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("Wheel" + i);
            w.Transform.SetParent(root.Transform, false);
            w.Transform.LocalPosition = spots[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.35f;
            Wheels[i] = wc;
        }
        foreach (var wc in Wheels)
        {
            float m = wc.SprungMass;
            // Stiffness follows the load, so each corner has the same natural frequency: 10 rad/s
            // gives a spring of 100 m and, at a damping ratio of 0.8, a damper of 16 m.
            float spring = m * Frequency * Frequency;
            wc.SuspensionSpring = new JointSpring { Spring = spring, Damper = 2f * Damping * m * Frequency, TargetPosition = 0.5f };
            // Makes the spring carry its share at half travel. The mass cancels out: 9.81 / (0.5 *
            // 100) gives 0.196 m for each wheel, so the car rests with 0.098 m of compression.
            wc.SuspensionDistance = m * 9.81f / (0.5f * spring);
            // Comes to 0.45 - 0.6 + 0.35 - 0.03 = 0.17. Measured up from the wheel's base at local
            // height 0.25, that is 0.42, just 0.03 below the centre of mass, which keeps the lever
            // arm for roll and pitch short.
            wc.ForceAppPointDistance = Body.CenterOfMass.Y - wc.Transform.LocalPosition.Y + wc.Radius - 0.03f;
        }
    }

    /// <summary>
    /// The distance from the mount to the wheel's pose is how far the suspension hangs out; what is
    /// left of the travel is compression. A fully extended wheel gives 0.
    /// </summary>
    public float Compression(WheelCollider w)
    {
        w.GetWorldPose(out var p, out _);
        return w.SuspensionDistance - Vector3.Distance(p, w.Transform.Position);
    }

    public float Speed => Body.Velocity.Length();
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);

    /// <summary>
    /// Drives the rear wheels, steers the front ones and brakes all four. Each call overwrites the
    /// earlier settings, so leaving out brake or steer sets it back to zero.
    /// </summary>
    public void Drive(float motor, float brake = 0f, float steer = 0f)
    {
        for (int i = 0; i < 4; i++)
        {
            Wheels[i].MotorTorque = i >= 2 ? motor : 0f;
            Wheels[i].BrakeTorque = brake;
            if (i < 2) Wheels[i].SteerAngle = steer;
        }
    }

    /// <summary>
    /// Wheels off the ground are skipped, so a car in the air gives 0. The sign is dropped: driving
    /// and braking slip compare by size alone.
    /// </summary>
    public float MaxSlip(bool sideways)
    {
        float m = 0f;
        foreach (var w in Wheels)
            if (w.GetGroundHit(out var h)) m = MathF.Max(m, MathF.Abs(sideways ? h.SidewaysSlip : h.ForwardSlip));
        return m;
    }
}

public class WheelTests
{
    [Fact]
    public void Sprung_masses_balance_the_car_about_its_centre_of_mass()
    {
        using var f = new PhysicsFixture();
        var car = new TestCar(Vector3.Zero);
        var m = car.Wheels.Select(w => w.SprungMass).ToArray();
        Assert.Equal(TestCar.Mass, m.Sum(), 1);
        // Centre of mass 0.1 m behind the middle of a 2.7 m wheelbase: the rear carries more.
        Assert.True(m[2] > m[0]);
        Assert.Equal(m[0], m[1], 2);
        // The centre of mass at z = -0.1 is 1.4 m from the front axle and 1.3 m from the rear one,
        // so of 1200 kg the front pair carries about 578 and the rear pair 622.
        float front = m[0] + m[1], rear = m[2] + m[3];
        Assert.Equal(0f, front * 1.4f - rear * 1.3f, 0); // moments about the centre of mass

        // A body built again (a pooled car's next outing) finds the same shares, worked out without garbage.
        foreach (var w in car.Wheels) w.MassChanged();
        // A first rebuild runs outside the measurement, so one-time allocations are not counted.
        // The second MassChanged then gives the measured read something to work out again.
        _ = car.Wheels[0].SprungMass;
        foreach (var w in car.Wheels) w.MassChanged();
        long before = GC.GetAllocatedBytesForCurrentThread();
        float first = car.Wheels[0].SprungMass;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(m, car.Wheels.Select(w => w.SprungMass).ToArray());
        Assert.Equal(m[0], first);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Each_wheel_grounds_on_what_a_ray_down_its_travel_finds()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // The plank runs under both right wheels of the first car. The trigger zone surrounds that
        // car's front left wheel, which must look through it and find the ground.
        f.StaticBox(new Vector3(0.8f, 0.05f, 0), new Vector3(0.6f, 0.1f, 6f), name: "Plank");
        f.StaticBox(new Vector3(-0.8f, 0.3f, 1.3f), new Vector3(0.6f, 0.6f, 0.6f), trigger: true, name: "Zone");
        var cars = new[] { new TestCar(new Vector3(0, 0.15f, 0)), new TestCar(new Vector3(3f, 0.05f, 0)) };
        f.Seconds(1f);
        // Taken before the step, since the step moves the bodies after the wheels have looked for
        // ground. ToArray forces the poses to be read now and not lazily in the loop below.
        var rays = cars.SelectMany(c => c.Wheels).Select(w => (w, top: w.Transform.Position, down: -w.Transform.Up)).ToArray();
        f.Step();
        var grounds = new List<string>();
        foreach (var (w, top, down) in rays)
        {
            Assert.True(Physics.Raycast(top, down, out var expected, w.SuspensionDistance + w.Radius));
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Same(expected.Collider, hit.Collider);
            Assert.Equal(expected.Point, hit.Point);
            grounds.Add(hit.Collider!.Name);
        }
        Assert.Equal(["Ground", "Plank", "Ground", "Plank", "Ground", "Ground", "Ground", "Ground"], grounds);
    }

    [Fact]
    public void The_car_settles_at_the_predicted_compression_without_jitter_or_sinking()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var car = new TestCar(new Vector3(0, 0.05f, 0));
        f.Seconds(3f);
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal(0.5f * w.SuspensionDistance, car.Compression(w), 3);
            // The tolerance of 0.2 N per kilogram allows about 2% of the wheel's static load.
            Assert.Equal(w.SprungMass * 9.81f, hit.Force, w.SprungMass * 0.2f);
            Assert.True(MathF.Abs(hit.ForwardSlip) < 0.01f && MathF.Abs(hit.SidewaysSlip) < 0.01f, $"slips {hit.ForwardSlip} {hit.SidewaysSlip}");
        }
        float y0 = car.Body.Transform.Position.Y;
        var p0 = car.Body.Transform.Position;
        float maxDev = 0f;
        for (int i = 0; i < 250; i++)
        {
            f.Step();
            // Keeps the worst distance over the whole run, so a shake that ends where it began is
            // still caught.
            maxDev = MathF.Max(maxDev, Vector3.Distance(p0, car.Body.Transform.Position));
        }
        Assert.True(maxDev < 0.003f, $"moved {maxDev} m at rest");
        Assert.Equal(y0, car.Body.Transform.Position.Y, 3);
        Assert.True(car.Speed < 0.01f);
    }

    [Fact]
    public void A_heavier_load_than_the_sprung_mass_compresses_by_load_over_spring()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var car = new TestCar(new Vector3(0, 0.05f, 0));
        // All four shares are read into an array before the loop writes any of them back.
        var sprung = car.Wheels.Select(w => w.SprungMass).ToArray();
        foreach (var (w, s) in car.Wheels.Zip(sprung)) w.SprungMass = s; // keep the tuning
        car.Body.Mass = TestCar.Mass * 1.1f;
        f.Seconds(4f);
        for (int i = 0; i < 4; i++)
        {
            var w = car.Wheels[i];
            // Half the travel holds the tuned load. The extra tenth adds 0.1 * 9.81 / 100, or
            // 0.0098 m, for about 0.108 m in all.
            float expected = 0.5f * w.SuspensionDistance + 0.1f * sprung[i] * 9.81f / w.SuspensionSpring.Spring;
            Assert.Equal(expected, car.Compression(w), 3);
        }
    }

    [Fact]
    public void Motor_torque_accelerates_and_brake_torque_stops_with_slip_rising_when_braking_hard()
    {
        using var f = new PhysicsFixture();
        f.Ground(size: 1000f);
        var car = new TestCar(new Vector3(0, 0.05f, 0));
        f.Seconds(1f);
        car.Drive(motor: 600f);
        f.Seconds(4f);
        Assert.True(car.ForwardSpeed > 6f, $"speed {car.ForwardSpeed}");
        Assert.InRange(car.Body.Transform.Position.X, -0.2f, 0.2f);
        // Rolling at 6 m/s on a 0.35 m radius is about 164 rpm, so 100 leaves room for slip.
        Assert.True(car.Wheels[2].Rpm > 100f);
        float gentle = car.MaxSlip(false);
        Assert.InRange(gentle, 0.001f, 0.15f);
        car.Drive(motor: 0f, brake: 5000f);
        // Only three steps, so that slip is read while the car is still moving fast.
        f.Step(3);
        float hard = car.MaxSlip(false);
        Assert.True(hard > 0.15f, $"braking slip {hard}");
        f.Seconds(4f);
        Assert.True(car.Speed < 0.05f, $"still {car.Speed}");
        Assert.InRange(car.Wheels[2].Rpm, -2f, 2f);
    }

    [Fact]
    public void A_steer_angle_turns_the_car_and_sideways_slip_rises_with_speed()
    {
        // Each run has a fixture of its own and is given its speed directly, so the two differ in
        // nothing but speed. Slip is averaged over 25 steps, after 15 that let the steering take
        // hold.
        float Turn(float speed, out float yaw)
        {
            using var f = new PhysicsFixture();
            f.Ground(size: 1000f);
            var car = new TestCar(new Vector3(0, 0.05f, 0));
            f.Seconds(1f);
            car.Body.Velocity = car.Body.Transform.Forward * speed;
            car.Drive(motor: 0f, steer: 20f);
            f.Step(15);
            float slip = 0f;
            for (int i = 0; i < 25; i++)
            {
                f.Step();
                slip += car.MaxSlip(true) / 25f;
            }
            yaw = car.Body.Transform.EulerAngles.Y;
            return slip;
        }
        float slow = Turn(4f, out float yawSlow);
        float fast = Turn(20f, out float yawFast);
        Assert.True(yawSlow > 5f && yawSlow < 90f, $"yaw {yawSlow}");
        Assert.True(yawFast > 5f, $"yaw {yawFast}");
        Assert.True(fast > slow, $"slip slow {slow}, fast {fast}");
        Assert.True(fast > 0.1f, $"fast slip {fast}");
    }
}
