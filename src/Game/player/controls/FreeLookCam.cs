using System.Numerics;
using Engine;

namespace Game;

public enum CameraState { NONE = 0, LOCK = 1, AUTO = 2, AUTO_CAR = 3, HANDLE = 4, FixedDirection = 5, FixedDirection_HANDLE = 6 }

public enum CameraMode { NONE = 0, THIRD_PERSON = 1, FIRST_PERSON = 2, CAR_MODE = 3 }

/// <summary>A camera the switch can turn on and off.</summary>
public interface ICameraManageable
{
    void TurnOn();
    void TurnOff();
}

/// <summary>What the camera rig needs of the look pad.</summary>
public interface ILookPad
{
    /// <summary>The pad's motion this frame.</summary>
    Vector2 PublicMotionPoint { get; }
    bool m_Dragging { get; }
    void Active(bool state);
    void ChangeTouchArea(int area);
}

/// <summary>
/// The third-person rig: the root stands on what the player controls, a pivot child carries the pitch and the
/// camera sits behind it. It turns late in the frame by its state: with the look pad, after the object, or along
/// a fixed direction.
/// </summary>
public sealed class FreeLookCam : Behaviour, ICameraManageable
{
    private static readonly WorldStatic<FreeLookCam?> iSlot = new();
    public static FreeLookCam? I { get => iSlot.Value; set => iSlot.Value = value; }

    public Vector3 pivotPos = new(0f, 1.5f, 0f);
    public Vector3 camPos = new(0f, 0f, -6f);
    public Vector3 pivotRot = new(15f, 0f, 0f);
    public Quaternion pivotQua = Quaternion.Identity;
    public bool UseRotation = true;
    public bool UseX;
    public bool Smooth = true;
    public CameraState PrevState = CameraState.HANDLE, CurrentState = CameraState.HANDLE;
    public Transform thisTrans = null!;
    public Vector3 LookAtDirection;
    public float m_TurnSmoothing = 0.1f;
    public float m_TiltMax = 60f, m_TiltMin = -15f;
    public float m_TurnSpeed = 45f;
    public ILookPad? TPad;
    public Transform? pivotTrans, camTrans;
    public Vector3 new_PivotEulers, new_ThisEulers;
    public Vector3 currentCamPos, camOriginalPos;
    public Quaternion old_qua = Quaternion.Identity;
    public Camera? cam;
    public float shakeAmount = 0.2f, shakeDuration;

    /// <summary>The source of the shake's random points (the run's random by default).</summary>
    public Random? ShakeRandom;

    protected override void Awake()
    {
        I = this;
        pivotQua = MathX.Euler(pivotRot);
        thisTrans = Transform;
        pivotTrans = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        cam = GetComponentInChildren<Camera>(true);
        camTrans = cam.IsAlive() ? cam.Transform : null;
        new_ThisEulers = thisTrans.LocalEulerAngles;
        if (camTrans.IsAlive()) camOriginalPos = currentCamPos = camTrans.LocalPosition;
    }

    protected override void Start()
    {
        if (TPad is null && TouchPad.I) TPad = TouchPad.I;
    }

    protected override void OnEnable()
    {
        if (!pivotTrans) return;
        new_PivotEulers = pivotTrans!.LocalEulerAngles;
        new_PivotEulers.X = MathX.DeltaAngle(0f, new_PivotEulers.X); // pitch as -180..180 so the tilt clamp works
        pivotTrans.LocalRotation = pivotQua;
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    public void TurnOn()
    {
        Enabled = true;
        if (cam.IsAlive()) cam.Enabled = true;
    }

    public void TurnOff()
    {
        Enabled = false;
        if (cam.IsAlive()) cam.Enabled = false;
    }

    public void ShakeIt(float time, float amount)
    {
        shakeAmount = amount;
        shakeDuration = time;
    }

    public void PositionCameraToChar()
    {
        new_ThisEulers.Y = thisTrans.EulerAngles.Y;
        currentCamPos = camOriginalPos;
        if (camTrans.IsAlive()) camTrans.LocalPosition = camOriginalPos;
        if (!pivotTrans) return;
        pivotTrans!.LocalPosition = pivotPos;
        pivotTrans.LocalRotation = pivotQua;
    }

    public void PositionCameraToCar(float x, float y, float z)
    {
        currentCamPos = new Vector3(0f, 0f, -z / 2f - 6f);
        if (camTrans.IsAlive()) camTrans.LocalPosition = currentCamPos;
        if (!pivotTrans) return;
        pivotTrans!.LocalPosition = new Vector3(0f, y - 0.5f, 0f);
        pivotTrans.LocalRotation = pivotQua;
    }

    public void SetMode(CameraState n)
    {
        if (n == CurrentState) return;
        if (CurrentState == CameraState.FixedDirection) TPad?.Active(true);
        switch (n)
        {
            case CameraState.HANDLE:
                TPad?.ChangeTouchArea(0);
                PositionCameraToChar();
                break;
            case CameraState.FixedDirection:
                TPad?.Active(false);
                break;
            case CameraState.AUTO_CAR:
            case CameraState.FixedDirection_HANDLE:
                TPad?.ChangeTouchArea(1);
                break;
        }
        TPad?.Active(n != CameraState.FixedDirection);
        PrevState = CurrentState;
        CurrentState = n;
    }

    protected override void LateUpdate() => Step();

    /// <summary>One step of the rig (late in the frame).</summary>
    public void Step()
    {
        float dt = TmngrScr.TimeDeltaTime;
        float a = dt * m_TurnSmoothing;
        var target = PlayerLink.Controlled;
        if (target.IsAlive()) thisTrans.Position = target.Position;
        var pad = TPad?.PublicMotionPoint ?? Vector2.Zero;
        bool dragging = TPad?.m_Dragging ?? false;
        old_qua = thisTrans.LocalRotation;

        switch (CurrentState)
        {
            case CameraState.AUTO:
                if (!target) break;
                var q = target!.Rotation;
                TurnTo(q, a);
                new_ThisEulers = MathX.ToEuler(q);
                break;
            case CameraState.AUTO_CAR:
                if (dragging) Handle(pad.X, a);
                else if (target.IsAlive()) AutoCar(target, a);
                break;
            case CameraState.HANDLE:
                Handle(pad.X, a);
                break;
            case CameraState.FixedDirection:
                TurnTo(MathX.LookRotation(LookAtDirection), a);
                break;
            case CameraState.FixedDirection_HANDLE:
                if (dragging) Handle(pad.X, a);
                else
                {
                    if (LookAtDirection.LengthSquared() < 0.01f) LookAtDirection = thisTrans.Forward;
                    var fq = MathX.LookRotation(LookAtDirection);
                    new_ThisEulers = MathX.ToEuler(fq);
                    TurnTo(fq, a);
                }
                break;
        }

        if (UseX && pivotTrans)
        {
            float pitch = Math.Clamp(new_PivotEulers.X - pad.Y * m_TurnSpeed, -m_TiltMin, m_TiltMax);
            new_PivotEulers.X = pitch;
            pivotTrans!.LocalRotation = MathX.Euler(pitch, new_PivotEulers.Y, new_PivotEulers.Z);
        }

        if (!camTrans) return;
        if (shakeDuration > 0f)
        {
            if (TmngrScr.TimeScaleTime <= 0f) return;
            shakeDuration -= dt;
            camTrans!.LocalPosition = currentCamPos + OnUnitSphere() * shakeAmount;
        }
        else camTrans!.LocalPosition = currentCamPos;
        KeepOutOfWalls();
    }

    /// <summary>How far in front of a wall the camera stops.</summary>
    public const float WallMargin = 0.2f;

    /// <summary>
    /// A camera behind a façade would show the inside of the wall: a ray from the pivot to the camera puts the camera
    /// in front of the first static collider on the way. Moving bodies (cars, people) do not pull it in.
    /// </summary>
    private void KeepOutOfWalls()
    {
        if (!pivotTrans || !camTrans) return;
        var from = pivotTrans!.Position;
        var to = camTrans!.Position;
        var way = to - from;
        float length = way.Length();
        if (length < 1e-3f) return;
        var dir = way / length;
        float travelled = 0f;
        for (int i = 0; i < 4 && travelled < length; i++)
        {
            if (!Physics.Raycast(from + dir * travelled, dir, out var hit, length - travelled)) return;
            float at = travelled + hit.Distance;
            if (hit.Collider is { } c && c.AttachedRigidbody is null)
            {
                camTrans.Position = from + dir * MathF.Max(0f, at - WallMargin);
                return;
            }
            travelled = at + 0.05f;
        }
    }

    private void Handle(float padX, float a)
    {
        float yaw = new_ThisEulers.Y + padX * m_TurnSpeed;
        if (yaw > 360f) yaw -= 360f;
        else if (yaw < 0f) yaw += 360f;
        new_ThisEulers.Y = yaw;
        TurnTo(MathX.Euler(new_ThisEulers.X, yaw, new_ThisEulers.Z), a);
    }

    /// <summary>Below this speed backwards (in the car's own frame) the rig faces the car's rear.</summary>
    public const float ReverseSpeed = -3.333f;

    private void AutoCar(Transform target, float a)
    {
        float yaw = target.LocalEulerAngles.Y;
        var body = target.SceneObject.GetComponent<Rigidbody>();
        if (body)
        {
            var local = Vector3.Transform(body!.Velocity, Quaternion.Inverse(target.Rotation));
            if (local.Z < ReverseSpeed) yaw += 180f;
        }
        new_ThisEulers.Y = yaw;
        TurnTo(MathX.Euler(new_ThisEulers.X, yaw, new_ThisEulers.Z), a);
    }

    private void TurnTo(Quaternion q, float a)
    {
        thisTrans.LocalRotation = Smooth && a <= 1f ? Quaternion.Slerp(old_qua, q, a) : q;
    }

    private Vector3 OnUnitSphere()
    {
        var r = ShakeRandom ?? Application.Random;
        // Uniform on the sphere: a random height and a random angle around it.
        float z = (float)(r.NextDouble() * 2.0 - 1.0);
        float t = (float)(r.NextDouble() * Math.PI * 2.0);
        float s = MathF.Sqrt(1f - z * z);
        return new Vector3(s * MathF.Cos(t), s * MathF.Sin(t), z);
    }
}

/// <summary>Puts the rig into its car state while the player drives and its hand-held state on foot.</summary>
public sealed class CameraSwitcher : Behaviour
{
    private static readonly WorldStatic<CameraSwitcher?> instanceSlot = new();
    public static CameraSwitcher? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public event Action<CameraMode>? ChangeMode;
    public FreeLookCam? MainCamera;
    public ICameraManageable? currCamera;
    private CameraMode _mode;

    protected override void Awake() => Instance = this;

    protected override void Start() => Mode = CameraMode.THIRD_PERSON;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public CameraMode Mode
    {
        get => _mode;
        set
        {
            if (value == _mode) return;
            currCamera?.TurnOff();
            if (MainCamera)
            {
                if (value == CameraMode.CAR_MODE) MainCamera!.SetMode(CameraState.AUTO_CAR);
                else if (value == CameraMode.THIRD_PERSON) MainCamera!.SetMode(CameraState.HANDLE);
                currCamera = MainCamera;
            }
            currCamera?.TurnOn();
            _mode = value;
            ChangeMode?.Invoke(value);
        }
    }

    /// <summary>The player's vehicle use reports getting in (true) and out (false).</summary>
    public void OnActivityCar(bool inCar) => Mode = inCar ? CameraMode.CAR_MODE : CameraMode.THIRD_PERSON;
}

/// <summary>Copies chosen axes of another transform every frame.</summary>
public sealed class FollowTargetInUpdate : Behaviour
{
    public bool CopyPosX, CopyPosZ, CopyPosY, CopyRotX, CopyRotY, CopyRotZ;
    public Transform? Target;
    public Transform thisTrans = null!;
    public Vector3 pos, rot;

    protected override void Awake()
    {
        thisTrans = Transform;
        pos = thisTrans.Position;
        rot = thisTrans.EulerAngles;
    }

    protected override void Update()
    {
        if (!Target) return;
        if (CopyPosX && CopyPosY && CopyPosZ) thisTrans.Position = Target!.Position;
        else if (CopyPosX || CopyPosY || CopyPosZ)
        {
            var p = Target!.Position;
            if (CopyPosX) pos.X = p.X;
            if (CopyPosY) pos.Y = p.Y;
            if (CopyPosZ) pos.Z = p.Z;
            thisTrans.Position = pos;
        }
        if (CopyRotX && CopyRotY && CopyRotZ) thisTrans.Rotation = Target!.Rotation;
        else if (CopyRotX || CopyRotY || CopyRotZ)
        {
            var e = Target!.EulerAngles;
            if (CopyRotX) rot.X = e.X;
            if (CopyRotY) rot.Y = e.Y;
            if (CopyRotZ) rot.Z = e.Z;
            thisTrans.EulerAngles = rot;
        }
    }
}

/// <summary>A chase camera for cars; scene data decide whether it is used.</summary>
public sealed class CarCamCtrlForN : Behaviour, ICameraManageable
{
    public Camera? itCmN;
    public Transform TFthis = null!;
    public float distance = 6f, height = 2f, heightOffset = 0.75f, heightDamping = 2f, rotationDamping = 3f;
    public bool useSmoothRotation = true;
    public float minimumFOV = 50f, maximumFOV = 70f, maximumTilt = 15f;
    public float someAngleN;

    protected override void Awake()
    {
        TFthis = Transform;
        itCmN = GetComponentInChildren<Camera>(true);
    }

    public void TurnOn()
    {
        Enabled = true;
        if (itCmN.IsAlive()) itCmN.Enabled = true;
    }

    public void TurnOff()
    {
        Enabled = false;
        if (itCmN.IsAlive()) itCmN.Enabled = false;
    }

    protected override void LateUpdate()
    {
        var o = PlayerLink.Controlled;
        if (!o) return;
        float dt = Clock.DeltaTime;
        var body = o!.SceneObject.GetComponent<Rigidbody>();
        var v = body.IsAlive() ? body.Velocity : Vector3.Zero;
        var local = Vector3.Transform(v, Quaternion.Inverse(o.Rotation));
        float speed = v.Length();

        someAngleN = MathX.Lerp(someAngleN, Math.Clamp(-local.X, -35f, 35f), 2f * dt);
        if (itCmN.IsAlive()) itCmN.FieldOfView = MathX.Lerp(minimumFOV, maximumFOV, speed * 3f / 150f);
        if (useSmoothRotation) rotationDamping = MathX.Lerp(0f, 3f, speed * 3f / 40f);

        float wantedYaw = o.EulerAngles.Y;
        if (local.Z * 3f < -10f) wantedYaw += 180f;
        float yaw = MathX.LerpAngle(TFthis.EulerAngles.Y, wantedYaw, rotationDamping * dt);
        float wantedHeight = o.Position.Y + height + MathX.Lerp(-0.3f, 0f, speed / 20f);
        float h = MathX.Lerp(TFthis.Position.Y, wantedHeight, heightDamping * 8f * dt);

        var back = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, yaw, 0f)) * distance;
        var p = o.Position - back;
        p.Y = h;
        TFthis.Position = p;
        TFthis.Rotation = MathX.LookRotation(o.Position + Vector3.UnitY * heightOffset - p);
        var e = TFthis.EulerAngles;
        e.Z = Math.Clamp(someAngleN, -10f, 10f);
        TFthis.EulerAngles = e;
    }
}
