using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The driving model of every car: gas, brake and steer become motor torque, brake torque and steering on four
/// wheel colliders, through an automatic gearbox with a reverse gear; it also tunes the suspension, derives the
/// engine revolutions and runs the car's dents, sounds and wheel-slip effects.
/// </summary>
public sealed partial class CarCtrlStyleBrel : Behaviour
{
    [Serializable]
    public sealed class MyWheel
    {
        public WheelCollider? WC;
        public Transform? WCTransform;
        public Transform? VisualModelTransform;
        public float Radius = 0.35f;
        public bool motorWheel;
        public bool IsGrounded;
        public float ForwardSlip, SideSlip;
        public WheelHit Hit;
        public float SuspensionDistance;
        public SceneObject? Asphalt;
        /// <summary>The skid-mark section this wheel's trail continues, or -1.</summary>
        public int lastSkid = -1;
    }

    public const float RPMtoSpeed = 0.3809524f;

    public bool AIController;
    public bool canControl = true;
    public bool engineRunning;
    public Transform? COM;
    public float accelarationBrake = 10f;
    public float steerAngle = 40f;
    public float highspeedsteerAngle = 10f;
    public float highspeedsteerAngleAtspeed = 80f;
    public float minspeedMaxSteerAngle = 30f;
    public float deltaSteerAngle, invHighSpeedSteerAngle;
    public float currentSomeAngleN;
    public bool rigitSlN;
    public float engineTorque = 3000f;
    public float maxEngineRPM = 7000f, minEngineRPM = 1000f;
    public float engineRPM;
    public float speed;
    public float maxspeed = 160f;
    public float maxBackSpeed = 55f;
    public int currentGear;
    public int totalGears = 6;
    public float gearShiftingDelay = 0.35f;
    public bool changingGear, reverseGear;
    public float timeChangeGear;
    public float[] gearSpeed = [];
    public AnimationCurve[] engineTorqueCurve = [];
    public float GSspeed;
    public float mass;
    public float gasInput, brakeInput, steerInput;
    /// <summary>The AI's hand brake: kept for the AI drivers, the model does not read it.</summary>
    public float handbrakeInput;
    public float wheelRPMToSpeed;
    public float naturalFrequency = 10f, dampingRatio = 0.8f;
    public float forceShift = 0.03f;
    public bool setSuspensionDistance = true;
    public MyWheel FrontLeft = new(), FrontRight = new(), RearLeft = new(), RearRight = new();
    public MyWheel[] AllWheels = [];
    public float invCountMotorWheels;
    public float motorTorque, motorBrake;
    public bool isEndEngineRunning = true;
    public Transform? selfTrans;
    public Rigidbody? rb;
    public AboutCar? info;
    public Vector3 comPos;
    private bool parkingBrakeOn;

    protected override void Awake()
    {
        info = GetComponent<AboutCar>();
        if (info.IsAlive() && !info.isInit) info.Init();
        if (!info.IsAlive() || !info.AI) AIController = false;
        selfTrans = info.IsAlive() ? info.TF : Transform;
        rb = info.IsAlive() && info.RB ? info.RB : GetComponent<Rigidbody>();
        AllWheels = [FrontLeft, FrontRight, RearLeft, RearRight];
        if (!rb)
        {
            EditorDebugError.ComponentIsNull(typeof(CarCtrlStyleBrel), typeof(Rigidbody), false);
            return;
        }
        if (COM.IsAlive())
        {
            comPos = selfTrans.InverseTransformPoint(COM.Position);
            rb!.CenterOfMass = comPos;
        }
        else comPos = rb!.CenterOfMass;
        mass = rb.Mass;
        rb.MaxAngularVelocity = 12f;
        TuneSuspension();
        int motors = AllWheels.Count(w => w.motorWheel && w.WC.IsAlive());
        invCountMotorWheels = motors > 0 ? 1f / motors : 0f;
        currentGear = 0;
        GSspeed = GearSpeedOf(0);
        timeChangeGear = gearShiftingDelay;
        deltaSteerAngle = highspeedsteerAngle - steerAngle;
        invHighSpeedSteerAngle = highspeedsteerAngleAtspeed != 0f ? 1f / highspeedsteerAngleAtspeed : 0f;
        currentSomeAngleN = steerAngle;
    }

    /// <summary>Spring and damper from the natural frequency and damping ratio of each wheel's sprung mass.</summary>
    private void TuneSuspension()
    {
        float g = TmngrScr.MagnGravity;
        foreach (var w in AllWheels)
        {
            if (!w.WC.IsAlive()) continue;
            var wc = w.WC;
            w.WCTransform ??= wc.Transform;
            float m = wc.SprungMass;
            float spring = m * naturalFrequency * naturalFrequency;
            wc.SuspensionSpring = new JointSpring { Spring = spring, Damper = 2f * dampingRatio * m * naturalFrequency, TargetPosition = 0.5f };
            wc.ForceAppPointDistance = comPos.Y - selfTrans!.InverseTransformPoint(wc.Transform.Position).Y + wc.Radius - forceShift;
            if (setSuspensionDistance && spring > 0f) wc.SuspensionDistance = m * g / (0.5f * spring);
            w.SuspensionDistance = wc.SuspensionDistance;
        }
    }

    protected override void OnEnable()
    {
        if (COM.IsAlive() && rb.IsAlive()) rb.CenterOfMass = comPos;
    }

    protected override void Start()
    {
        Prepare();
        PickCrashClip();
        if (engineSoundOn.IsAlive()) engineSoundOn.Play();
        if (engineSoundOff.IsAlive()) engineSoundOff.Play();
    }

    private bool prepared;

    /// <summary>
    /// Makes the car's sound sources, wheel-slip and spark effects and the copy of its body's vertices that dents are
    /// measured from. A pooled traffic car does this when the pool is made, so its first outing allocates nothing;
    /// any other car when it starts. Draws no random number: the crash sound is picked when the car starts.
    /// </summary>
    internal void Prepare()
    {
        tailLights ??= [.. SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.SceneObject.Name == "TailLight")];
        if (prepared) return;
        prepared = true;
        SetupSounds();
        SetupWheelSlip();
        if (useDamage) SetupDamage();
    }

    /// <summary>The shift speed of a gear; a missing entry counts as no speed.</summary>
    public float GearSpeedOf(int gear) => gear >= 0 && gear < gearSpeed.Length ? gearSpeed[gear] : 0f;

    public void SetInputParam(InputCar input)
    {
        steerInput = input.steer;
        gasInput = input.throttle;
        brakeInput = input.brake;
    }

    public void ResetInput() => gasInput = brakeInput = steerInput = 0f;

    public void FullStop()
    {
        ResetInput();
        engineRPM = minEngineRPM;
        engineRunning = false;
        foreach (var w in AllWheels) if (w.WC.IsAlive()) w.WC.MotorTorque = 0f;
        if (rb.IsAlive())
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    protected override void Update()
    {
        engineRunning = canControl;
        if (gasInput != 0f) engineRunning = true;
        if (engineRunning) GearboxStep(TmngrScr.TimeDeltaTime);
        if (!rigitSlN) PlaceWheelModels();
        if (engineRunning) UpdateSounds();
        if (useDamage) RepairCheck();
        UpdateWheelSlip();
        BrakeLights();
    }

    private MeshRenderer[]? tailLights;
    private bool brakeLightsOn;

    /// <summary>The tail lights brighten while the brakes are on (a driver's or an AI's).</summary>
    private void BrakeLights()
    {
        tailLights ??= [.. SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.SceneObject.Name == "TailLight")];
        bool on = motorBrake > 0f || brakeInput > 0.1f;
        if (on == brakeLightsOn || tailLights.Length == 0) return;
        brakeLightsOn = on;
        var m = on ? CarModels.TailLightBright : CarModels.TailLightDim;
        foreach (var r in tailLights) r.SharedMaterial = m;
    }

    public void PlaceWheelModels()
    {
        foreach (var w in AllWheels)
        {
            if (!w.WC.IsAlive() || !w.VisualModelTransform.IsAlive()) continue;
            w.WC.GetWorldPose(out var p, out var q);
            w.VisualModelTransform.SetPositionAndRotation(p, q);
        }
    }

    /// <summary>One frame of the automatic gearbox.</summary>
    public void GearboxStep(float dt)
    {
        if (changingGear)
        {
            if (timeChangeGear > 0f) timeChangeGear -= dt;
            else
            {
                changingGear = false;
                GSspeed = GearSpeedOf(currentGear);
                timeChangeGear = gearShiftingDelay;
            }
            return;
        }
        if (!reverseGear && currentGear < totalGears - 1 && speed >= GSspeed)
        {
            currentGear++;
            changingGear = true;
        }
        else if (currentGear > 0 && speed < 0.9f * GearSpeedOf(currentGear - 1))
        {
            currentGear--;
            changingGear = true;
            reverseGear = false;
        }
        else if (reverseGear && currentGear == 0 && speed < 1f && gasInput > 0.01f)
        {
            changingGear = true;
            reverseGear = false;
        }
        else if (!reverseGear && currentGear == 0 && speed < 1f && gasInput < -0.01f)
        {
            changingGear = true;
            reverseGear = true;
        }
    }

    protected override void FixedUpdate()
    {
        if (!rb.IsAlive()) return;
        var v = rb.Velocity;
        float mag = v.Length();
        rigitSlN = mag < 0.01f && steerInput != 0f && gasInput != 0f;
        speed = mag * 3.6f;
        if (engineRunning)
        {
            parkingBrakeOn = false;
            EngineStep();
        }
        else if (!isEndEngineRunning || !parkingBrakeOn)
        {
            // A car made with its engine off never ran it, yet it must hold where it stands.
            isEndEngineRunning = true;
            parkingBrakeOn = true;
            float hold = accelarationBrake * mass * 0.25f;
            foreach (var w in AllWheels)
            {
                if (!w.WC.IsAlive()) continue;
                w.WC.MotorTorque = 0f;
                w.WC.BrakeTorque = hold;
            }
            StopEngineSounds();
        }
    }

    private void EngineStep()
    {
        if (isEndEngineRunning)
        {
            isEndEngineRunning = false;
            RestartEngineSounds();
        }
        ReadWheel(FrontLeft);
        ReadWheel(RearLeft);
        ReadWheel(FrontRight);
        ReadWheel(RearRight);
        float steer = steerInput * currentSomeAngleN;
        if (FrontLeft.WC.IsAlive()) FrontLeft.WC.SteerAngle = steer;
        if (FrontRight.WC.IsAlive()) FrontRight.WC.SteerAngle = steer;

        float c = TorqueFactor(currentGear, wheelRPMToSpeed);
        motorTorque = 0f;
        motorBrake = 0f;
        if (!(speed > maxspeed) && !(reverseGear && speed > maxBackSpeed) && !changingGear)
            motorTorque = engineTorque * c * gasInput * invCountMotorWheels;
        if (brakeInput > 0.1f)
        {
            motorTorque = 0f;
            motorBrake = brakeInput * mass * accelarationBrake * 0.25f;
        }
        float sum = 0f;
        foreach (var w in AllWheels)
        {
            if (!w.WC.IsAlive()) continue;
            w.WC.BrakeTorque = motorBrake;
            if (w.motorWheel)
            {
                w.WC.MotorTorque = motorTorque;
                sum += w.WC.Rpm * w.Radius;
            }
        }
        wheelRPMToSpeed = MathF.Abs(sum) * invCountMotorWheels * RPMtoSpeed;
        engineRPM = EngineRpmFor(wheelRPMToSpeed, GSspeed);
        currentSomeAngleN = SteerLimit(speed);
    }

    /// <summary>The gear's torque factor at a wheel speed; a gear without a curve gives none.</summary>
    public float TorqueFactor(int gear, float wheelSpeed)
    {
        if (gear < 0 || gear >= engineTorqueCurve.Length || engineTorqueCurve[gear] is not { } curve) return 0f;
        float c = curve.Evaluate(wheelSpeed);
        return float.IsFinite(c) ? c : 0f;
    }

    /// <summary>
    /// Engine revolutions from the wheel speed against the shift speed of the gear. A shift speed of 0 (or a bad
    /// one) gives the factor 0, so the engine idles rather than reading NaN.
    /// </summary>
    public float EngineRpmFor(float wheelSpeed, float shiftSpeed)
    {
        float f = shiftSpeed > 0f && float.IsFinite(shiftSpeed) && float.IsFinite(wheelSpeed) ? Math.Clamp(wheelSpeed / shiftSpeed, 0f, 1f) : 0f;
        float lo = MathF.Min(minEngineRPM, maxEngineRPM), hi = MathF.Max(minEngineRPM, maxEngineRPM);
        return Math.Clamp(minEngineRPM + f * (maxEngineRPM - minEngineRPM), lo, hi);
    }

    /// <summary>The steering limit in degrees at a speed in km/h.</summary>
    public float SteerLimit(float kmh)
    {
        if (kmh > highspeedsteerAngleAtspeed) return highspeedsteerAngle;
        if (kmh < minspeedMaxSteerAngle) return steerAngle;
        return steerAngle + kmh * deltaSteerAngle * invHighSpeedSteerAngle;
    }

    private static void ReadWheel(MyWheel w)
    {
        if (!w.WC.IsAlive()) { w.IsGrounded = false; return; }
        w.IsGrounded = w.WC.GetGroundHit(out w.Hit);
        w.ForwardSlip = w.IsGrounded ? w.Hit.ForwardSlip : 0f;
        w.SideSlip = w.IsGrounded ? w.Hit.SidewaysSlip : 0f;
    }
}
