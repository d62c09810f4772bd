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
    public static FreeLookCam? I { get => WorldSingleton<FreeLookCam>.Value; set => WorldSingleton<FreeLookCam>.Value = value; }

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
        camTrans!.LocalRotation = Quaternion.Identity;
        if (shakeDuration > 0f)
        {
            if (TmngrScr.TimeScaleTime <= 0f) return;
            shakeDuration -= dt;
            camTrans!.LocalPosition = currentCamPos + OnUnitSphere() * shakeAmount;
        }
        else camTrans!.LocalPosition = currentCamPos;
        KeepOutOfWalls(target);
    }

    /// <summary>How far in front of a wall the camera stops.</summary>
    public const float WallMargin = 0.2f;

    /// <summary>How far the camera keeps from a wall beside it, so a wall along the way does not fill half the view.</summary>
    public const float SideClearance = 1f;

    /// <summary>The most the camera moves aside, as a share of the boom's length.</summary>
    public const float SideShare = 0.3f;

    /// <summary>How far from the car the player drives the camera must stay, so the car never fills the view: a share of its size, within 0.75 to 2.5 m.</summary>
    public static float BodyClearance(Bounds b) => Math.Clamp(b.Size.Length() * 0.4f, 0.75f, 2.5f);

    private Transform? boundsOf;
    private Collider[] ownColliders = [];
    private MeshRenderer[] ownRenderers = [];

    /// <summary>
    /// Keeps the camera on the player's side of walls and cars: the boom from the pivot stops in front of the first
    /// static collider or other car on the way; when that leaves the camera in or on the car he drives (its back
    /// to a wall), the boom swings up over it, no steeper than the tilt's limit (steeper, the view would look back
    /// into the wall); a wall beside the camera pushes it aside. The player, his car and people walking by do not
    /// pull it in.
    /// </summary>
    private void KeepOutOfWalls(Transform? target)
    {
        if (!pivotTrans || !camTrans) return;
        var from = pivotTrans!.Position;
        var to = camTrans!.Position;
        var way = to - from;
        float length = way.Length();
        if (length < 1e-3f) return;
        var dir = way / length;
        var own = OwnBounds(target);
        float free = FreeLength(from, dir, length, target);
        if (free < length && own is { } b && Gap(b, from + dir * free) < BodyClearance(b))
        {
            float clearance = BodyClearance(b);
            var right = pivotTrans.Right;
            float bestFree = free, bestGap = Gap(b, from + dir * free), bestAngle = 0f;
            for (float angle = 10f; angle <= m_TiltMax - PitchOf(dir) + 1e-3f; angle += 10f)
            {
                var d = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(right, angle * MathX.Deg2Rad));
                float f = FreeLength(from, d, length, target);
                float gap = Gap(b, from + d * f);
                if (gap > bestGap) { bestFree = f; bestGap = gap; bestAngle = angle; }
                if (gap >= clearance || f >= length) break;
            }
            if (bestAngle > 0f)
            {
                var swing = Quaternion.CreateFromAxisAngle(right, bestAngle * MathX.Deg2Rad);
                dir = Vector3.Transform(dir, swing);
                free = bestFree;
                camTrans.Rotation = swing * pivotTrans.Rotation;
            }
        }
        var at = from + dir * free;
        var placed = KeepAside(from, at, free, target);
        if (free < length || placed != at) camTrans.Position = placed;
        KeepNearPlaneOut(from, target);
    }

    /// <summary>Moves the camera away from a wall or car within <see cref="SideClearance"/> to its left or right, as far as the way from the pivot stays open.</summary>
    private Vector3 KeepAside(Vector3 from, Vector3 at, float boom, Transform? target)
    {
        var side = camTrans!.Right;
        side.Y = 0f;
        if (side.LengthSquared() < 1e-6f) return at;
        side = Vector3.Normalize(side);
        float right = FreeLength(at, side, SideClearance + WallMargin, target) + WallMargin;
        float left = FreeLength(at, -side, SideClearance + WallMargin, target) + WallMargin;
        // Between two walls the camera takes the middle.
        float shift = right < SideClearance && left < SideClearance ? (right - left) * 0.5f
            : MathF.Max(0f, SideClearance - left) - MathF.Max(0f, SideClearance - right);
        // A short boom moves less, so the player stays in view.
        shift = Math.Clamp(shift, -boom * SideShare, boom * SideShare);
        if (MathF.Abs(shift) < 1e-3f) return at;
        var moved = at + side * shift;
        var way = moved - from;
        float length = way.Length();
        return length < 1e-3f || FreeLength(from, way / length, length, target) >= length - 1e-3f ? moved : at;
    }

    /// <summary>
    /// A camera turned toward a wall behind it (the boom swung up steeply) can put a corner of its near plane
    /// through the wall: it then comes that much closer to the pivot.
    /// </summary>
    private void KeepNearPlaneOut(Vector3 from, Transform? target)
    {
        if (!cam.IsAlive()) return;
        var eye = camTrans!.Position;
        float push = 0f;
        for (int k = 0; k < 4; k++)
        {
            var corner = cam!.ViewportToWorldPoint(new Vector3(k % 2, k / 2, cam.NearClipPlane));
            var way = corner - eye;
            float reach = way.Length() + 0.05f;
            float f = FreeLength(eye, way / way.Length(), reach, target) + WallMargin;
            if (f < reach) push = MathF.Max(push, reach - f);
        }
        if (push <= 0f) return;
        var back = from - eye;
        float d = back.Length();
        if (d < 1e-3f) return;
        camTrans.Position = eye + back / d * MathF.Min(d, push * 1.5f);
    }

    private static float PitchOf(Vector3 dir) => MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * MathX.Rad2Deg;

    /// <summary>How far along a ray the camera can go, <see cref="WallMargin"/> short of the first collider that blocks it.</summary>
    private static float FreeLength(Vector3 from, Vector3 dir, float length, Transform? target)
    {
        float travelled = 0f;
        for (int i = 0; i < 6 && travelled < length; i++)
        {
            if (!Physics.Raycast(from + dir * travelled, dir, out var hit, length - travelled, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return length;
            float at = travelled + hit.Distance;
            if (Blocks(hit.Collider, target)) return MathF.Max(0f, at - WallMargin);
            travelled = at + 0.05f;
        }
        return length;
    }

    /// <summary>Static colliders block the camera, and so do cars other than the one driven; moving people do not.</summary>
    private static bool Blocks(Collider? c, Transform? target)
    {
        if (c is null) return false;
        var body = c.AttachedRigidbody;
        if (body is null) return true;
        if (target is not null && (body.Transform == target || body.Transform.IsChildOf(target))) return false;
        return body.GetComponent<AboutCar>() is not null;
    }

    /// <summary>The world box of the car the player drives, from its colliders and what it draws (its cab rises over its body's collider); the parts are kept while the car stays the same. None on foot.</summary>
    private Bounds? OwnBounds(Transform? target)
    {
        if (target is null) return null;
        if (boundsOf != target)
        {
            boundsOf = target;
            // Only a car swings the boom: on foot a swing would lift the camera over door canopies, which have no collider.
            bool car = target.SceneObject.GetComponent<VechInfN>() is not null;
            ownColliders = car ? target.SceneObject.GetComponentsInChildren<Collider>() : [];
            ownRenderers = car ? target.SceneObject.GetComponentsInChildren<MeshRenderer>() : [];
        }
        Bounds? b = null;
        foreach (var c in ownColliders)
        {
            if (!c.IsAlive() || !c.Enabled || c.IsTrigger || c is WheelCollider) continue;
            b = b is { } x ? x.Encapsulate(c.Bounds) : c.Bounds;
        }
        foreach (var r in ownRenderers)
        {
            if (!r.IsAlive() || !r.Enabled || !r.SceneObject.ActiveInHierarchy) continue;
            var w = r.WorldBounds;
            b = b is { } x ? x.Encapsulate(w) : w;
        }
        return b;
    }

    /// <summary>How far a point is from a box (0 inside it).</summary>
    private static float Gap(Bounds b, Vector3 p) => Vector3.Distance(p, Vector3.Clamp(p, b.Min, b.Max));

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
