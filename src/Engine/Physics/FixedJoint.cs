using Jitter2.Dynamics.Constraints;

namespace Engine;

/// <summary>
/// Welds its object's rigid body to another (or to the world when <see cref="ConnectedBody"/> is
/// unset). Breaks when the force or torque it carries exceeds the limit: the joint goes away and
/// the object's behaviours hear OnJointBreak with the force.
/// </summary>
public sealed class FixedJoint : Component
{
    private Rigidbody? connectedBody;
    private WeldJoint? joint;
    private Jitter2.Dynamics.RigidBody? jointBody1, jointBody2;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; Recreate(); }
    }

    public float BreakForce { get; set; } = float.PositiveInfinity;
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Force the joint carried in the last step.</summary>
    public float CurrentForce { get; private set; }
    public float CurrentTorque { get; private set; }

    internal bool broken;

    internal void EnsureCreated(PhysicsWorld pw)
    {
        if (broken || destroyed || !owner.live) return;
        var rb = SceneObject.GetComponent<Rigidbody>();
        var b1 = rb.IsAlive() ? rb.body : null;
        // A partner that is gone takes the weld with it rather than pinning this body to the world.
        if (connectedBody is not null && !connectedBody) { Remove(); return; }
        var b2 = connectedBody is not null ? connectedBody.body : pw.jw.NullBody;
        if (b1 is null || b2 is null || ReferenceEquals(b1, b2)) { Remove(); return; }
        if (joint is not null && ReferenceEquals(b1, jointBody1) && ReferenceEquals(b2, jointBody2)) return;
        Remove();
        joint = new WeldJoint(pw.jw, b1, b2, b1.Position);
        jointBody1 = b1;
        jointBody2 = b2;
    }

    internal void CheckBreak(PhysicsWorld pw, float substep)
    {
        if (joint is null) { EnsureCreated(pw); return; }
        var j1 = jointBody1!;
        var j2 = jointBody2!;
        if (!j1.IsValid || !j2.IsValid)
        {
            // One side left the simulation and took the constraint with it.
            if (j1.IsValid) j1.SetActivationState(true);
            if (j2.IsValid && j2.MotionType != Jitter2.Dynamics.MotionType.Static) j2.SetActivationState(true);
            joint = null;
            jointBody1 = jointBody2 = null;
            EnsureCreated(pw);
            return;
        }
        CurrentForce = ((System.Numerics.Vector3)joint.BallSocket.Impulse).Length() / substep;
        CurrentTorque = ((System.Numerics.Vector3)joint.FixedAngle.Impulse).Length() / substep;
        if (CurrentForce <= BreakForce && CurrentTorque <= BreakTorque) return;
        broken = true;
        Remove();
        pw.joints.Remove(this);
        float f = CurrentForce;
        foreach (var comp in owner.components.ToArray())
            if (comp is Behaviour b && (b.hooks & HookSet.JointBreak) != 0 && b.enabledInLife)
            {
                try { b.CallJointBreak(f); }
                catch (Exception e) { Log.Exception(e); }
            }
        Destroy(this);
    }

    /// <summary>Called before a body leaves the simulation: the weld goes first, or it would stay tied to nothing.</summary>
    internal bool Release(Jitter2.Dynamics.RigidBody b)
    {
        if (!ReferenceEquals(jointBody1, b) && !ReferenceEquals(jointBody2, b)) return false;
        Remove();
        return true;
    }

    /// <summary>After a partner left: the island it shared may have been put back to sleep.</summary>
    internal Jitter2.Dynamics.RigidBody? OwnBody => SceneObject.GetComponent<Rigidbody>() is { } rb && rb.IsAlive() ? rb.body : null;

    private void Remove()
    {
        if (joint is not null)
        {
            try { joint.Remove(); } catch (Exception e) { Log.Warning($"Joint removal: {e.Message}"); }
            // A body resting on the weld must not stay asleep in the air.
            if (jointBody1 is { IsValid: true } b1) b1.SetActivationState(true);
            if (jointBody2 is { IsValid: true } b2 && b2.MotionType != Jitter2.Dynamics.MotionType.Static) b2.SetActivationState(true);
        }
        joint = null;
        jointBody1 = jointBody2 = null;
    }

    private void Recreate()
    {
        Remove();
        var pw = PhysicsWorld.Current;
        if (pw is not null && owner is not null && owner.live) { pw.Flush(); EnsureCreated(pw); }
    }

    internal override void EngineEnable()
    {
        var w = World.Current;
        if (w is null) return;
        var pw = PhysicsWorld.Of(w);
        if (!pw.joints.Contains(this)) pw.joints.Add(this);
        pw.Flush();
        EnsureCreated(pw);
    }

    internal override void EngineDisable()
    {
        Remove();
        PhysicsWorld.Current?.joints.Remove(this);
    }

    protected internal override void OnCloned(Component source)
    {
        joint = null;
        jointBody1 = jointBody2 = null;
        broken = false;
    }
}
