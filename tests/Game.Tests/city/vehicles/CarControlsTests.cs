/*
 * Drives a car through VechCtrlMediator and checks what reaches its controller: gas, brake, gear
 * and steering. Rig links car and mediator; the tests then press buttons by number (0 forward, 1
 * back, 2 left, 3 right) and advance the world, since the inputs are read from the controller
 * after a tick. The last two tests exercise SteeringWheel alone, without a world, by setting its
 * angle or stepping it by hand.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

public class CarControlsTests
{
    /// <summary>
    /// Ticks the world once with both objects present before OnInCar hands the car over, so every
    /// test starts with a mediator that already has a car to feed.
    /// </summary>
    private static (VechInfN car, VechCtrlMediator m) Rig(CarWorld w)
    {
        var car = w.Car();
        var m = new SceneObject("VechCtrlMediator").AddComponent<VechCtrlMediator>();
        w.World.Tick(CarWorld.Step);
        m.OnInCar(car);
        return (car, m);
    }

    /// <summary>(forward, back, reversing) held: the gas, brake the car gets.</summary>
    [Theory]
    [InlineData(true, false, false, 1f, 0f)]
    [InlineData(false, true, false, -1f, 1f)]   // back while rolling forward brakes
    [InlineData(false, true, true, -1f, 0f)]    // back while reversing drives backwards
    [InlineData(true, false, true, 1f, 1f)]     // forward while reversing brakes
    [InlineData(true, true, false, 0f, 0f)]     // both: neither
    [InlineData(false, false, false, 0f, 0f)]
    public void The_pedals_become_gas_and_brake(bool forward, bool back, bool reversing, float gas, float brake)
    {
        using var w = new CarWorld();
        var (car, m) = Rig(w);
        var c = ((AboutCar)car).Controller!;
        // Set directly, so the case depends neither on the shift delay nor on the car really
        // rolling backwards.
        c.reverseGear = reversing;
        m.OnControlButtons(0, forward);
        m.OnControlButtons(1, back);
        w.World.Tick(CarWorld.Step);
        // Gas is forward minus back whatever the gear; the brake is 1 when the pressed direction
        // opposes the gear, and 0 when both buttons or neither are held.
        Assert.Equal(gas, c.gasInput);
        Assert.Equal(brake, c.brakeInput);
    }

    [Fact]
    public void Holding_back_at_a_standstill_engages_reverse_after_the_shift_delay_and_drives_backwards_within_its_limit()
    {
        using var w = new CarWorld();
        var (car, m) = Rig(w);
        var c = ((AboutCar)car).Controller!;
        w.Seconds(0.5f);
        m.OnControlButtons(1, true);
        // Falls inside the shift: reverse is already chosen but changingGear still holds the
        // torque at zero. By 0.5 s after the press the change must be over.
        w.Seconds(0.3f);
        Assert.True(c.reverseGear && c.changingGear); // the change is under way, without torque
        Assert.Equal(0f, c.motorTorque);
        w.Seconds(0.2f);
        Assert.True(c.reverseGear && !c.changingGear);
        w.Seconds(20f);
        Assert.True(Vector3.Dot(c.rb!.Velocity, car.TF.Forward) < -3f);
        // Twenty seconds is enough to approach the reverse limit; 5 % above maxBackSpeed is
        // tolerated.
        Assert.InRange(c.speed, 40f, c.maxBackSpeed * 1.05f);
        Assert.Equal(0, c.currentGear);
        // Forward brakes the reversing car; once it stands the forward gear comes back.
        m.OnControlButtons(1, false);
        m.OnControlButtons(0, true);
        // Has to cover braking to a stop, the change back to a forward gear and picking up more
        // than 1 m/s.
        w.Seconds(6f);
        Assert.False(c.reverseGear);
        Assert.True(Vector3.Dot(c.rb.Velocity, car.TF.Forward) > 1f);
    }

    [Fact]
    public void Leaving_the_car_stops_feeding_it_and_losing_focus_lets_go_of_the_buttons()
    {
        using var w = new CarWorld();
        var (car, m) = Rig(w);
        var c = ((AboutCar)car).Controller!;
        m.OnControlButtons(0, true);
        w.World.Tick(CarWorld.Step);
        Assert.Equal(1f, c.gasInput);
        m.LossControlGame();
        w.World.Tick(CarWorld.Step);
        Assert.Equal(0f, c.gasInput); // coasts until pressed again
        m.OnControlButtons(0, true);
        m.OnOutCar(car);
        // Forward was pressed just before leaving, so zeroing the gas here gives a known start: if
        // that press were still fed to the car, the next tick would show it.
        c.gasInput = 0f;
        w.World.Tick(CarWorld.Step);
        Assert.Equal(0f, c.gasInput);
        Assert.Null(m.thisVech);
    }

    [Fact]
    public void The_left_and_right_buttons_steer_eased_in_and_out_and_the_wheel_takes_over_when_turned()
    {
        using var w = new CarWorld();
        var (car, m) = Rig(w);
        var c = ((AboutCar)car).Controller!;
        m.OnControlButtons(3, true);
        w.Seconds(0.34f);
        // 0.34 s at 1.5 per second gives 0.51; the range leaves room for the tick length.
        Assert.InRange(c.steerInput, 0.45f, 0.55f); // 1.5 locks a second
        w.Seconds(0.5f);
        Assert.Equal(1f, c.steerInput);
        m.OnControlButtons(3, false);
        m.OnControlButtons(2, true);
        // Going from full right to full left is a change of 2, which takes about 1.33 s at the
        // same rate.
        w.Seconds(2f);
        Assert.Equal(-1f, c.steerInput);
        var wheel = new SceneObject("Wheel").AddComponent<SteeringWheel>();
        m.steeringWheel = wheel;
        // Button 2 is still down here, so a result of 180 / 520 = 0.346 instead of -1 shows that
        // the held wheel outranks the buttons.
        wheel.Held = true;
        wheel.Angle = 180f;
        w.World.Tick(CarWorld.Step);
        Assert.Equal(180f / 520f, c.steerInput, 4);
    }

    [Theory]
    [InlineData(520f, 1f)]
    [InlineData(180f, 0.346f)]
    [InlineData(-260f, -0.5f)]
    public void The_wheels_value_is_its_angle_over_520(float angle, float value)
    {
        var wheel = new SceneObject("Wheel").AddComponent<SteeringWheel>();
        wheel.Angle = angle;
        Assert.Equal(value, wheel.Value, 3);
    }

    [Fact]
    public void A_released_wheel_at_full_lock_returns_to_the_centre_in_about_three_quarters_of_a_second_and_stops_there()
    {
        var wheel = new SceneObject("Wheel").AddComponent<SteeringWheel>();
        wheel.Angle = SteeringWheel.MaxAngle;
        int frames = 0;
        // The cap of 200 frames ends the loop if the wheel never lands exactly on zero; the time
        // check below then fails.
        while (wheel.Angle != 0f && frames < 200) { wheel.Step(1f / 60f); frames++; }
        // At 60 frames a second this range admits 44 or 45 frames.
        Assert.InRange(frames / 60f, 0.73f, 0.76f);
        wheel.Step(1f / 60f);
        Assert.Equal(0f, wheel.Angle);
    }
}
