/*
 * Turns button flags, keys and the steering wheel into gas, steer and brake for the car in
 * thisVech. Button callbacks only set flags, and Update reads them each frame together with the
 * keys. The car arrives through the InVeh and OutVeh events that Bind subscribes to, and without
 * one Update stops after easing the steering values. Losing focus or pausing clears the held
 * inputs.
 */
using Engine;

namespace Game;

/// <summary>
/// Feeds the car the player drives from the in-car buttons (forward, back, left, right) and the steering wheel;
/// on the desktop the arrows work as the buttons and Space brakes.
/// </summary>
public sealed class VechCtrlMediator : Behaviour
{
    public static VechCtrlMediator? I { get => WorldSingleton<VechCtrlMediator>.Value; set => WorldSingleton<VechCtrlMediator>.Value = value; }

    /// <summary>How fast the left and right buttons turn the wheels, in full locks per second.</summary>
    public float maxSpeedN = 1.5f;

    public CarCtrlStyleBrel? thisVech;
    public bool itForwN, itBackN, itLeftN, itRightN;
    public SteeringWheel? steeringWheel;
    public float leftValue, rightValue;
    private UIPointerDownUpElements? group;
    private CrUsMoveScrN? carControl;

    protected override void Awake() => I = this;

    protected override void Start()
    {
        var panel = UIGamePanel.I;
        group = panel.IsAlive() ? panel.ButtonsCarControl : null;
        if (group.IsAlive()) group.Callback += OnControlButtons;
        Bind();
    }

    /// <summary>
    /// May come before PlCtrl exists, in which case Bind does nothing here and Start tries again.
    /// </summary>
    protected override void OnEnable() => Bind();

    protected override void OnDisable()
    {
        if (carControl is not null)
        {
            carControl.InVeh -= OnInCar;
            carControl.OutVeh -= OnOutCar;
        }
        // Cleared so that Bind subscribes afresh on the next enable.
        carControl = null;
    }

    private void Bind()
    {
        // A set carControl means the handlers are already attached; a second pass would make each
        // event fire them twice.
        if (carControl is not null || !PlCtrl.I.IsAlive()) return;
        carControl = PlCtrl.I.CarControl;
        carControl.InVeh += OnInCar;
        carControl.OutVeh += OnOutCar;
    }

    protected override void OnDestroy()
    {
        if (group.IsAlive()) group.Callback -= OnControlButtons;
        // A newer instance may have taken the place already and must not be wiped out.
        if (I == this) I = null;
    }

    public void OnControlButtons(int id, bool pressed)
    {
        switch (id)
        {
            case 0: itForwN = pressed; break;
            case 1: itBackN = pressed; break;
            case 2: itLeftN = pressed; break;
            case 3: itRightN = pressed; break;
        }
    }

    public void OnInCar(VechInfN v)
    {
        // Entering another kind of vehicle leaves thisVech as it was.
        if (v.VehicleType == CategoryVehicle.CAR && v is AboutCar car) thisVech = car.Controller;
    }

    public void OnOutCar(VechInfN v) => thisVech = null;

    public void LossControlGame()
    {
        // The release of a button may never be reported once the game loses focus, and the flag
        // would stay set.
        itForwN = itBackN = itLeftN = itRightN = false;
        if (steeringWheel.IsAlive()) steeringWheel.Release();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) LossControlGame();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) LossControlGame();
    }

    protected override void Update()
    {
        float dt = TmngrScr.TimeDeltaTime;
        bool left = itLeftN || Input.GetKey(KeyCode.LeftArrow), right = itRightN || Input.GetKey(KeyCode.RightArrow);
        // Eased before the car check, so the values also run back to 0 with no car. At 1.5 a
        // second, full lock takes about 0.67 s.
        leftValue = Math.Clamp(leftValue + (left ? 1f : -1f) * maxSpeedN * dt, 0f, 1f);
        rightValue = Math.Clamp(rightValue + (right ? 1f : -1f) * maxSpeedN * dt, 0f, 1f);
        if (!thisVech.IsAlive()) return;
        bool forward = itForwN || Input.GetKey(KeyCode.UpArrow), back = itBackN || Input.GetKey(KeyCode.DownArrow);
        float vertical = (forward ? 1f : 0f) - (back ? 1f : 0f);
        float steer = Steer();
        // The pedal against the direction of travel brakes: forward in reverse gear, back
        // otherwise. Holding both gives a vertical of 0 and so no brake.
        float brake = thisVech.reverseGear ? MathF.Max(0f, vertical) : MathF.Max(0f, -vertical);
        if (Input.GetKey(KeyCode.Space)) brake = 1f;
        thisVech.gasInput = vertical;
        thisVech.steerInput = steer;
        thisVech.brakeInput = brake;
    }

    /// <summary>The wheel while it is turned; otherwise the left and right buttons, eased in and out.</summary>
    public float Steer()
    {
        // The wheel keeps priority after it is let go until it is back at 0; at 260 degrees of 520
        // it gives 0.5.
        if (steeringWheel.IsAlive() && (steeringWheel.Held || steeringWheel.Angle != 0f)) return steeringWheel.Value;
        return Math.Clamp(rightValue - leftValue, -1f, 1f);
    }
}
