using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A crane with a turning arm and a magnet on a rope. The magnet pulls in a body tagged "Box" and holds it with a
/// breakable joint; the crane can drop the load and return by itself to its start angle with the magnet up.
/// </summary>
public sealed class PickingCrane : Behaviour
{
    public const string LoadTag = "Box";
    /// <summary>The rope mesh's length at scale 1.</summary>
    public const float RopeLength = 3.110673f;
    public const float PullSeconds = 0.25f;
    public const float DropBlindSeconds = 1f;
    public const float BreakForcePerMass = 2000f;
    /// <summary>
    /// The longest frame the crane moves by: what the physics steps at most in one frame (eight steps of 0.02 s). A
    /// longer frame would carry the magnet further than the held load's joint can follow in its steps, and break it.
    /// </summary>
    public const float LongestStep = 8 * 0.02f;

    public static readonly Vector3 AxisRight = Vector3.UnitX, AxisUp = Vector3.UnitY, AxisForward = Vector3.UnitZ;

    public float rotSpeed = 120f;
    public float vertSpeed = 3f;
    public float upPos, downPos = 0.5f;
    public bool blockControl, blockTracking;
    public float currAngle, startAngle;
    public float currPos;
    public float MagnetHeight;
    public bool isResetting;
    /// <summary>
    /// The crane's own keys (arrows draw and turn, Space drops). Off in the game: on the desktop the arrows walk and
    /// steer and Space brakes, and the crane stays in the city, so its keys would turn it whenever the player moves.
    /// </summary>
    public bool KeyControl;
    public Transform? shoulder, rope, magnet;
    public Mesh? mMesh;
    public Rigidbody? currCargo;
    public FixedJoint? link;
    public event Action? OnPickedUp;

    private bool started;

    protected override void Start()
    {
        ReadPose();
        startAngle = currAngle;
        started = true;
    }

    private void ReadPose()
    {
        if (shoulder.IsAlive()) currAngle = shoulder!.LocalEulerAngles.Y;
        if (magnet.IsAlive()) currPos = MagnetHeight = magnet!.LocalPosition.Y;
    }

    protected override void Update()
    {
        if (!started) return;
        ReadPose();
        if (isResetting) { ReturnStep(); return; }
        if (!KeyControl || blockControl) return;
        bool up = Input.GetKey(KeyCode.UpArrow), down = Input.GetKey(KeyCode.DownArrow);
        bool right = Input.GetKey(KeyCode.RightArrow), left = Input.GetKey(KeyCode.LeftArrow);
        if (up || down || right || left) Move(up ? 1f : down ? -1f : 0f, right ? 1f : left ? -1f : 0f);
        if (Input.GetKey(KeyCode.Space)) Drop();
    }

    private static float Step => MathF.Min(Clock.DeltaTime, LongestStep);

    public void Move(float draw, float turn)
    {
        float dt = Step;
        if (turn != 0f && shoulder.IsAlive())
        {
            currAngle += dt * turn * rotSpeed;
            shoulder!.LocalRotation = Yaw(currAngle);
        }
        if (draw != 0f)
        {
            currPos += dt * vertSpeed * draw;
            currPos = MathF.Min(currPos, upPos);
            currPos = MathF.Max(currPos, downPos);
            MagnetHeight = currPos;
            if (magnet.IsAlive()) magnet!.LocalPosition = AxisUp * currPos;
            if (rope.IsAlive())
            {
                rope!.LocalPosition = AxisUp * (currPos * 0.5f);
                rope.LocalScale = new Vector3(1f, MathF.Abs(rope.LocalPosition.Y / RopeLength), 1f);
            }
        }
    }

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(AxisUp, degrees * MathX.Deg2Rad);

    public void Drop()
    {
        if (!currCargo.IsAlive()) { currCargo = null; return; }
        if (link.IsAlive()) EngineObject.Destroy(link!);
        link = null;
        currCargo = null;
        StopRoutine(nameof(PullIn));
        blockControl = false;
        blockTracking = true;
        Invoke(nameof(UnblockTracking), DropBlindSeconds);
    }

    [MessageReceiver]
    private void UnblockTracking() => blockTracking = false;

    /// <summary>The arm's turn from its start angle, 0 up to 360 degrees.</summary>
    public float GetArrowDeviation()
    {
        float yaw = shoulder.IsAlive() ? shoulder!.LocalEulerAngles.Y : currAngle;
        float d = yaw - startAngle;
        if (d < 0f) d += 360f;
        return d;
    }

    public float GetMagnetHeight() => currPos;

    public void Reset() => isResetting = true;

    public void MagnetInteraction(Rigidbody? body)
    {
        if (blockTracking || currCargo.IsAlive() || !body.IsAlive()) return;
        currCargo = body;
        StartRoutine(nameof(PullIn));
    }

    [MessageReceiver]
    private IEnumerator PullIn()
    {
        blockControl = true;
        var load = currCargo!;
        var from = load.Transform.Position;
        var to = magnet.IsAlive() ? magnet!.Position : Transform.Position;
        if (mMesh is not null && magnet.IsAlive())
        {
            var b = mMesh.Bounds;
            to += magnet!.TransformVector(b.Center) - AxisUp * (b.Extents.Y * magnet.LossyScale.Y);
        }
        var col = load.SceneObject.GetComponent<Collider>();
        if (col.IsAlive()) to -= AxisUp * col!.Bounds.Extents.Y;
        to -= load.CenterOfMass;
        bool wasKinematic = load.IsKinematic;
        load.IsKinematic = true;
        float elapsed = 0f;
        while (elapsed < PullSeconds)
        {
            yield return null;
            if (!load.IsAlive()) { blockControl = false; yield break; }
            elapsed += Clock.DeltaTime;
            load.Transform.Position = Vector3.Lerp(from, to, MathF.Min(1f, 4f * elapsed));
        }
        if (!magnet.IsAlive()) { blockControl = false; yield break; }
        link = magnet!.SceneObject.AddComponent<FixedJoint>();
        link.ConnectedBody = load;
        link.BreakForce = load.Mass * BreakForcePerMass;
        load.IsKinematic = wasKinematic;
        blockControl = false;
        OnPickedUp?.Invoke();
    }

    /// <summary>
    /// One frame of the automatic return: the arm turns back the shorter way at a fifth of its speed while the magnet
    /// rises at twice its speed. The magnet keeps rising once the arm is home, and a turn never steps past the start
    /// angle however long the frame, so a return that finds the arm home first still ends.
    /// </summary>
    private void ReturnStep()
    {
        float d = GetArrowDeviation();
        float off = MathF.Min(d, 360f - d);
        if (off < 0.01f && MathF.Abs(currPos - upPos) < 0.01f)
        {
            isResetting = false;
            return;
        }
        const float returnTurn = 0.2f;
        float step = Step * returnTurn * rotSpeed;
        if (d >= 180f && d <= 359.5f) Move(2f, returnTurn * Clamp(360f - d, step));
        else if (d >= 0.5f && d < 180f) Move(2f, -returnTurn * Clamp(d, step));
        else
        {
            if (shoulder.IsAlive()) shoulder!.LocalRotation = Yaw(startAngle);
            currAngle = startAngle;
            Move(2f, 0f);
        }
    }

    // The share of a full turn step that reaches the start angle and no further.
    private static float Clamp(float left, float step) => step <= 0f || left >= step ? 1f : left / step;
}
