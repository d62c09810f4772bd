using System.Numerics;
using Engine;

namespace Game;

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
                // The hand-held yaw follows, so a lock dropped here (written straight to HANDLE) keeps the heading.
                var fixedQ = MathX.LookRotation(LookAtDirection);
                new_ThisEulers = MathX.ToEuler(fixedQ);
                TurnTo(fixedQ, a);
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

    private Vector3 OnUnitSphere() => MathX.OnUnitSphere(ShakeRandom ?? Application.Random);
}
