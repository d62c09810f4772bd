/*
 * Moves a three-part camera rig, where the root takes position and yaw, the pivot takes pitch and
 * the camera takes distance. The FlyFromTo and FlyFromToDist overloads store an optional callback,
 * then an optional speed, and end in Request, which records both ends of the flight. Update then
 * blends between them until the progress passes 1, restores the speed and runs the callback and
 * OnFlyEnd. A request made while _isAnimate is set is refused. The Relocate methods write the pose
 * at once, outside this path.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The scripted camera of cutscenes and the hallway mode: a root with position and yaw, a pivot with the pitch,
/// the camera at a distance on the pivot's forward axis. One flight at a time along a curve; relocations jump.
/// </summary>
public sealed class FlyingCamImproved : Behaviour
{
    public static FlyingCamImproved? I { get => WorldSingleton<FlyingCamImproved>.Value; set => WorldSingleton<FlyingCamImproved>.Value = value; }

    public Camera? _cam;
    /// <summary>
    /// One slot for the callback of a flight, emptied when the flight ends or is aborted.
    /// </summary>
    private Action? _onFlyCompleteAction;
    public Transform? pivot, cam;
    private float _flySpeed = 1f;
    public AnimationCurve _curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public static readonly Vector3 vRi = Vector3.UnitX, vUp = Vector3.UnitY, vFo = Vector3.UnitZ;

    /// <summary>
    /// The speed that returns after a flight with its own speed.
    /// </summary>
    private float _defaultSpeed = 1f;
    private Vector3 _startPos, _destPos;
    private float _startDist, _destDist, _startRotX, _startRotY, _destRotX, _destRotY;
    private Quaternion _startRot = Quaternion.Identity, _destRot = Quaternion.Identity;
    private bool _isAnimate;
    /// <summary>
    /// Progress from 0 to 1 rather than seconds: at a speed of 0.5 a flight lasts two seconds.
    /// </summary>
    private float _animationTime;

    public event Action? OnFlyStart, OnFly, OnFlyEnd;

    public bool IsFlying => _isAnimate;
    public bool HasPendingAction => _onFlyCompleteAction is not null;

    public float FlySpeed
    {
        get => _flySpeed;
        set
        {
            _flySpeed = value;
            // Sets the default too, or the end of a flight would bring the old speed back.
            _defaultSpeed = value;
        }
    }

    protected override void Awake()
    {
        I = this;
        if (cam.IsAlive()) _cam = cam.SceneObject.GetComponent<Camera>();
    }

    protected override void OnEnable()
    {
        _startRotY = Transform.LocalEulerAngles.Y;
        _startRotX = pivot.IsAlive() ? pivot.LocalEulerAngles.X : 0f;
        _startPos = Transform.LocalPosition;
        _startDist = cam.IsAlive() ? cam.LocalPosition.Z : 0f;
        _defaultSpeed = _flySpeed;
    }

    // ---- flights ----

    public void FlyFromTo(Transform target) => Request(target.Position, target.Rotation, null);
    public void FlyFromTo(Vector3 position, Quaternion rotation) => Request(position, rotation, null);
    public void FlyFromToDist(Transform target, float distance) => Request(target.Position, target.Rotation, distance);
    public void FlyFromToDist(Vector3 position, Quaternion rotation, float distance) => Request(position, rotation, distance);

    /// <summary>
    /// The speed must go in before the request, because Override does nothing once a flight has
    /// begun.
    /// </summary>
    public void FlyFromTo(Transform target, float speed) { Override(speed); FlyFromTo(target); }
    public void FlyFromTo(Vector3 position, Quaternion rotation, float speed) { Override(speed); FlyFromTo(position, rotation); }
    public void FlyFromToDist(Transform target, float distance, float speed) { Override(speed); FlyFromToDist(target, distance); }
    public void FlyFromToDist(Vector3 position, Quaternion rotation, float distance, float speed) { Override(speed); FlyFromToDist(position, rotation, distance); }

    public void FlyFromTo(Transform target, Action onComplete) { Store(onComplete); FlyFromTo(target); }
    public void FlyFromTo(Vector3 position, Quaternion rotation, Action onComplete) { Store(onComplete); FlyFromTo(position, rotation); }
    public void FlyFromTo(Transform target, float speed, Action onComplete) { Store(onComplete); FlyFromTo(target, speed); }
    public void FlyFromTo(Vector3 position, Quaternion rotation, float speed, Action onComplete) { Store(onComplete); FlyFromTo(position, rotation, speed); }
    public void FlyFromToDist(Transform target, float distance, Action onComplete) { Store(onComplete); FlyFromToDist(target, distance); }
    public void FlyFromToDist(Vector3 position, Quaternion rotation, float distance, Action onComplete) { Store(onComplete); FlyFromToDist(position, rotation, distance); }
    public void FlyFromToDist(Transform target, float distance, float speed, Action onComplete) { Store(onComplete); FlyFromToDist(target, distance, speed); }
    public void FlyFromToDist(Vector3 position, Quaternion rotation, float distance, float speed, Action onComplete) { Store(onComplete); FlyFromToDist(position, rotation, distance, speed); }

    private void Override(float speed)
    {
        // A request during a flight is refused; taking its speed as the default would outlast the flight.
        if (_isAnimate) return;
        _defaultSpeed = _flySpeed;
        _flySpeed = speed;
    }

    private void Store(Action? onComplete)
    {
        // The first callback keeps the slot; another one given while it waits is dropped.
        if (_onFlyCompleteAction is null) _onFlyCompleteAction = onComplete;
    }

    private void Request(Vector3 position, Quaternion rotation, float? distance)
    {
        // Refused while flying; the running flight keeps its speed (its override was never replaced).
        if (_isAnimate) return;
        _startPos = Transform.LocalPosition;
        _startDist = cam.IsAlive() ? cam.LocalPosition.Z : 0f;
        _startRotY = Transform.LocalEulerAngles.Y;
        _startRotX = pivot.IsAlive() ? pivot.LocalEulerAngles.X : 0f;
        _startRot = Transform.LocalRotation;
        // The rotation is split into yaw for the root and pitch for the pivot; its roll is not
        // used in the blend.
        var e = MathX.ToEuler(rotation);
        _destPos = position;
        // Without a distance, the camera keeps the one it has now.
        _destDist = distance ?? _startDist;
        _destRotY = e.Y;
        _destRotX = e.X;
        _destRot = rotation;
        // Raised before the flag is set, so handlers still read IsFlying as false, though the
        // destination is already stored.
        OnFlyStart?.Invoke();
        _isAnimate = true;
    }

    /// <summary>
    /// Puts the root back where the flight began and restores the speed. The callback is dropped
    /// without being run, and OnFlyEnd is not raised.
    /// </summary>
    public void AbortFlight()
    {
        if (!_isAnimate) return;
        _isAnimate = false;
        _animationTime = 0f;
        _flySpeed = _defaultSpeed;
        _onFlyCompleteAction = null;
        Transform.LocalPosition = _startPos;
        Transform.LocalRotation = _startRot;
    }

    protected override void Update()
    {
        if (!_isAnimate) return;
        _animationTime += Clock.DeltaTime * _flySpeed;
        if (_animationTime <= 1f)
        {
            // The curve turns even progress into eased progress; a value outside 0 to 1 carries
            // through, as the blends below do not clamp it.
            float k = _curve.Evaluate(_animationTime);
            Transform.LocalPosition = Vector3.Lerp(_startPos, _destPos, k);
            if (cam.IsAlive()) cam.LocalPosition = vFo * MathX.LerpUnclamped(_startDist, _destDist, k);
            Transform.LocalRotation = MathX.Euler(0f, LerpAngle(_startRotY, _destRotY, k), 0f);
            if (pivot.IsAlive()) pivot.LocalRotation = MathX.Euler(LerpAngle(_startRotX, _destRotX, k), 0f, 0f);
            OnFly?.Invoke();
            return;
        }
        _isAnimate = false;
        _animationTime = 0f;
        _flySpeed = _defaultSpeed;
        var done = _onFlyCompleteAction;
        // The flag, progress, speed and slot are all cleared before the callback runs, so it can
        // start the next flight with a callback of its own. OnFlyEnd comes after it, so a handler
        // may already find that new flight running.
        _onFlyCompleteAction = null;
        done?.Invoke();
        OnFlyEnd?.Invoke();
    }

    /// <summary>
    /// Turns the short way round: from 350 to 10 the difference is +20, so halfway gives 360 rather
    /// than 180.
    /// </summary>
    private static float LerpAngle(float a, float b, float t) => a + MathX.DeltaAngle(a, b) * t;

    // ---- jumps ----

    public void Relocate(Transform target) => Relocate(target.Position, target.Rotation);

    /// <summary>
    /// Does not stop a flight: the next blended frame of a running one writes over this pose.
    /// </summary>
    public void Relocate(Vector3 position, Quaternion rotation)
    {
        var e = MathX.ToEuler(rotation);
        Transform.Position = position;
        Transform.LocalRotation = MathX.Euler(0f, e.Y, 0f);
        if (pivot.IsAlive()) pivot.LocalRotation = MathX.Euler(e.X, 0f, 0f);
    }

    public void Relocate(Transform target, float distance) => Relocate(target.Position, target.Rotation, distance);

    public void Relocate(Vector3 position, Quaternion rotation, float distance)
    {
        Relocate(position, rotation);
        // Also centres the camera on the pivot's forward axis, clearing any sideways offset from
        // ChangeCamPos.
        if (cam.IsAlive()) cam.LocalPosition = vFo * distance;
    }

    public void ChangeCamPos(float x, float y, float z)
    {
        if (cam.IsAlive()) cam.LocalPosition = new Vector3(x, y, z);
        // During a flight this moves the distance the blend starts from; otherwise the next
        // Request reads it from the camera again.
        _startDist = z;
    }

    public void ChangePivot(float x, float y, float z)
    {
        if (pivot.IsAlive()) pivot.LocalPosition = new Vector3(x, y, z);
    }

    public void ChangeClippingPlanes(float near, float far)
    {
        if (!_cam) return;
        _cam!.NearClipPlane = near;
        // A far value of zero or less leaves the far plane as it is.
        if (far > 0f) _cam.FarClipPlane = far;
    }
}
