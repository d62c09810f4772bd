/*
 * Keeps the settings of a simulated object and passes them to the library body that the physics
 * world gives it. Setters store their value first, so it survives while there is no body; mass and
 * centre of mass then ask for a rebuild, while velocity, gravity, damping and constraints go
 * straight to a live body. Reads of simulated state, and pushes, call Sync first so that pending
 * structure changes are applied. Enabling, disabling and destroying only mark the object dirty,
 * leaving the work to the world's next flush.
 */
using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Puts its object (and the colliders below it) under the physics simulation. A dynamic body
/// drives its transform; a kinematic one follows it and pushes dynamic bodies aside.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    /// <summary>
    /// Velocities set from outside, kept for when there is no body or it is kinematic; ApplyMotion
    /// hands them over when the body turns dynamic.
    /// </summary>
    internal Vector3 velocity, angularVelocity;
    /// <summary>
    /// Null means no centre was set by hand.
    /// </summary>
    private Vector3? centerOfMass;
    private bool isKinematic;
    private bool useGravity = true;
    private RigidbodyConstraints constraints;
    private float drag;
    private float angularDrag = 0.05f;

    /// <summary>
    /// Null while the object is not simulated; members then fall back on the stored fields or the
    /// transform, or do nothing.
    /// </summary>
    internal JBody? body;
    // Its library body while it is switched off, kept for when it is switched on again.
    internal JBody? parked;
    internal readonly List<Collider> attached = [];
    // The query records of the body's shapes, kept by the world to follow them after each step.
    internal readonly List<ShapeInfo> queryShapes = [];
    // In the world's list of bodies that may listen to collisions.
    internal bool listening;
    // The step whose motion its query shapes last followed.
    internal int looseStep = -1;
    /// <summary>
    /// Centre of mass in unscaled local space, so it must be multiplied by the object's scale
    /// before use in the world.
    /// </summary>
    internal Vector3 comLocal;
    internal int lastVersion = -1;
    /// <summary>
    /// Targets set only while kinematic; null means no move is waiting.
    /// </summary>
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;
    /// <summary>
    /// Copied from the body just before the solver runs, since afterwards the body holds the
    /// velocity changed by impacts.
    /// </summary>
    internal Vector3 preStepVelocity;
    internal bool registered;
    internal int id;

    public float Mass
    {
        get => mass;
        // The floor keeps mass above zero, and an unchanged value skips the rebuild.
        set { value = MathF.Max(value, 1e-7f); if (mass != value) { mass = value; Rebuild(); } }
    }

    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Radians per second; 0 or less leaves spin unlimited.</summary>
    public float MaxAngularVelocity { get; set; } = 50f;

    public Vector3 Velocity
    {
        get { Sync(); return body is not null ? body.Velocity : velocity; }
        set
        {
            velocity = value;
            Sync();
            // A kinematic body does not take the value: the getter goes on reading the body's own
            // velocity, and the stored one waits until it turns dynamic.
            if (body is not null && !isKinematic) body.Velocity = value;
        }
    }

    /// <summary>Radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get { Sync(); return body is not null ? body.AngularVelocity : angularVelocity; }
        set
        {
            angularVelocity = value;
            Sync();
            if (body is not null && !isKinematic) body.AngularVelocity = value;
        }
    }

    /// <summary>In the object's local space; by default the volume centre of its colliders.</summary>
    public Vector3 CenterOfMass
    {
        get { Sync(); return comLocal; }
        // comLocal is set here too, as Rebuild does nothing for an unregistered body and the
        // getter reads comLocal.
        set { centerOfMass = value; comLocal = value; Rebuild(); }
    }

    public void ResetCenterOfMass() { centerOfMass = null; Rebuild(); }

    internal Vector3? ExplicitCenterOfMass => centerOfMass;

    public Vector3 WorldCenterOfMass
    {
        get { Sync(); return body is not null ? body.Position : Transform.TransformPoint(comLocal); }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        // The body changes its motion type first, then the world is told, and only if it knows
        // this body.
        set { if (isKinematic != value) { isKinematic = value; ApplyMotion(); if (registered) PhysicsWorld.Current?.KinematicChanged(); } }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body is not null) body.AffectedByGravity = value; }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; ApplyMotion(); }
    }

    public bool FreezeRotation
    {
        // True only when the whole mask is set, so a partial freeze reads as false; switching off
        // clears the whole mask, including axes frozen one by one.
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 Position
    {
        // The library body sits at the centre of mass, so the scaled and rotated offset is taken
        // off to get the object's origin. With comLocal (0, 1, 0), scale 2, no rotation and the
        // body at height 5, the object is at height 3. A kinematic body follows its transform,
        // which is read directly.
        get { Sync(); return body is not null && !isKinematic ? body.Position - Vector3.Transform(comLocal * Transform.LossyScale, (Quaternion)body.Orientation) : Transform.Position; }
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get { Sync(); return body is not null && !isKinematic ? body.Orientation : Transform.Rotation; }
        set => Transform.Rotation = value;
    }

    public bool IsSleeping { get { Sync(); return body is not null && !body.IsActive; } }

    public void Sleep() { Sync(); body?.SetActivationState(false); }

    public void WakeUp() { Sync(); body?.SetActivationState(true); }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Apply(force, null, mode);

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => Apply(new Vector3(x, y, z), null, mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => Apply(Transform.TransformDirection(force), null, mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) => Apply(force, position, mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        Sync();
        // A NaN or infinite torque is dropped, as it would spread through the body's spin into its
        // orientation.
        if (body is null || isKinematic || !Finite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force:
                body.Torque += torque;
                body.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                // Changes spin directly, without regard to inertia: 10 along an axis with a fixed
                // step of 0.02 adds 0.2 radians per second.
                body.AngularVelocity += torque * (float)(World.Current?.Clock.FixedDeltaTime ?? 0.02);
                body.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                Jitter2.LinearMath.JVector jt = torque;
                var inv = body.InverseInertia;
                body.AngularVelocity += Jitter2.LinearMath.JVector.Transform(jt, inv);
                body.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity += torque;
                body.SetActivationState(true);
                break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>
    /// Pushes away from <paramref name="position"/> with a force falling off linearly to 0 at
    /// <paramref name="radius"/> (radius 0: no fall-off). The push seems to come from
    /// <paramref name="upwardsModifier"/> below the centre, so bodies also lift.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        Sync();
        if (body is null || isKinematic) return;
        var c = WorldCenterOfMass;
        // Fall-off is measured from the true centre, and only the direction uses the lowered one.
        // With radius 10 and distance 4 the scale is 0.6, so a force of 100 pushes with 60.
        float d = Vector3.Distance(c, position);
        if (radius > 0f && d > radius) return;
        float scale = radius > 0f ? 1f - d / radius : 1f;
        var from = position - Vector3.UnitY * upwardsModifier;
        var dir = c - from;
        // A body right at the source has no direction to normalize, so it is pushed straight up.
        dir = dir.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(dir);
        Apply(dir * explosionForce * scale, null, mode);
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        Sync();
        if (body is null) return Vector3.Zero;
        Vector3 w = body.AngularVelocity;
        // Adds the part due to spin: turning at 2 radians per second about Y, a point 3 along X
        // from the centre of mass gains 6 along negative Z.
        return (Vector3)body.Velocity + Vector3.Cross(w, worldPoint - (Vector3)body.Position);
    }

    /// <summary>A kinematic body travels there during the next step; a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        // Only the target is stored, so the last call before the step wins.
        if (isKinematic) { movePosition = position; return; }
        Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (isKinematic) { moveRotation = Quaternion.Normalize(rotation); return; }
        Transform.Rotation = rotation;
    }

    /// <summary>
    /// Shared path of the linear pushes. A null point pushes at the centre of mass and adds no
    /// spin; the true passed to the library wakes a sleeping body.
    /// </summary>
    private void Apply(Vector3 v, Vector3? at, ForceMode mode)
    {
        Sync();
        if (body is null || isKinematic || !Finite(v)) return;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                // Multiplying by mass cancels the solver's division by it: an acceleration of 3 on
                // a mass of 4 becomes a force of 12, and the body still gains 3 per second.
                var f = mode == ForceMode.Acceleration ? v * mass : v;
                Jitter2.LinearMath.JVector jf = f;
                if (at is { } p) { Jitter2.LinearMath.JVector jp = p; body.AddForce(jf, jp, true); }
                else body.AddForce(jf, true);
                break;
            case ForceMode.Impulse:
            case ForceMode.VelocityChange:
                // Same trick for a velocity change, applied at once as an impulse instead of over
                // the step.
                var j = mode == ForceMode.VelocityChange ? v * mass : v;
                Jitter2.LinearMath.JVector jj = j;
                if (at is { } q) { Jitter2.LinearMath.JVector jq = q; body.ApplyImpulse(jj, jq, true); }
                else body.ApplyImpulse(jj, true);
                break;
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Brings a live body in line with the kinematic flag, constraints, gravity and damping; safe
    /// to repeat, since velocities are overwritten only when the motion type really changes to
    /// dynamic.
    /// </summary>
    internal void ApplyMotion()
    {
        if (body is null) return;
        var want = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != want)
        {
            body.MotionType = want;
            if (!isKinematic) { body.Velocity = velocity; body.AngularVelocity = angularVelocity; }
        }
        // Constraints hold back only a dynamic body; a kinematic one keeps every axis free so that
        // it can reach its targets.
        var axes = MotionAxes.All;
        if (!isKinematic)
        {
            if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
            if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
            if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
            if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
            if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
            if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        }
        if (body.AllowedMotion != axes) body.AllowedMotion = axes;
        body.AffectedByGravity = useGravity;
        ApplyDamping();
    }

    internal void ApplyDamping()
    {
        if (body is null) return;
        float dt = (float)(World.Current?.Clock.FixedDeltaTime ?? 0.02);
        // Drag is per second and the library wants a share per step: 0.05 with a step of 0.02
        // gives 0.001, and a drag of 50 or more reaches the cap of 1. The step length is read now,
        // so a new one counts from the next call.
        body.Damping = (Math.Clamp(drag * dt, 0f, 1f), Math.Clamp(angularDrag * dt, 0f, 1f));
    }

    /// <summary>
    /// Goes through Current, so reading a property never creates a physics world.
    /// </summary>
    private void Sync() => PhysicsWorld.Current?.Flush();

    private void Rebuild()
    {
        // An unregistered body needs no mark: the stored values are there when it is enabled.
        if (registered) PhysicsWorld.Current?.MarkDirty(this);
    }

    internal override void EngineEnable()
    {
        var w = World.Current;
        // Of creates the world's physics if this is its first use, where the other hooks only look
        // for an existing one.
        if (w is not null) PhysicsWorld.Of(w).MarkDirty(this);
    }

    internal override void EngineDisable()
    {
        if (registered) PhysicsWorld.Current?.MarkDirty(this);
    }

    internal override void EngineDestroy()
    {
        // A switched-off body may be unregistered yet still have a parked library body, which the
        // world has to hear about too.
        if (registered || parked is not null) PhysicsWorld.Current?.MarkDirty(this);
    }

    /// <summary>
    /// Drops the links to the source's simulation, so that the copy gets a body of its own instead
    /// of steering the source's, and starts with no waiting moves.
    /// </summary>
    protected internal override void OnCloned(Component source)
    {
        body = null;
        parked = null;
        registered = false;
        attached.Clear();
        lastVersion = -1;
        movePosition = null;
        moveRotation = null;
    }

    internal bool Live => !destroyed && owner.live;
}
