using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A ray-cast wheel on a car's rigid body: a spring-damper suspension along the car's down axis
/// and a slip-based tyre. The transform marks the top of the travel (the wheel centre when fully
/// compressed); the wheel hangs up to <see cref="SuspensionDistance"/> below it.
/// </summary>
public sealed class WheelCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Mass { get; set; } = 20f;
    public float SuspensionDistance { get; set; } = 0.3f;
    public float ForceAppPointDistance { get; set; }
    public float WheelDampingRate { get; set; } = 0.25f;
    public JointSpring SuspensionSpring { get; set; } = new() { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f };
    public WheelFrictionCurve ForwardFriction { get; set; } = new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };
    public WheelFrictionCurve SidewaysFriction { get; set; } = new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }
    /// <summary>Degrees about the car's up axis, positive to the right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Revolutions per minute, positive rolling forward.</summary>
    public float Rpm => angularVelocity * 60f / (2f * MathF.PI);
    public bool IsGrounded => grounded;

    private float sprungMass = -1f;
    private bool sprungMassSet;
    private float angularVelocity; // rad/s
    private float rotation;        // degrees, visual spin
    private float compression;     // metres from full extension
    private bool grounded;
    private WheelHit hit;
    private float holdDrift;       // metres crept along the tread since the brake caught the wheel

    internal override bool MakesShapes => false;
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale) { }
    internal override float Volume(Vector3 scale) => 0f;

    internal Rigidbody? Rigidbody => AttachedRigidbody;

    /// <summary>
    /// The share of the car's mass this wheel carries, found from where the wheels stand around
    /// the centre of mass (moments balanced, the spread as even as possible). Set it to override.
    /// </summary>
    public float SprungMass
    {
        get
        {
            if (!sprungMassSet && sprungMass < 0f) ComputeSprungMasses();
            return MathF.Max(0f, sprungMass);
        }
        set { sprungMass = MathF.Max(0f, value); sprungMassSet = true; }
    }

    internal void MassChanged() { if (!sprungMassSet) sprungMass = -1f; }

    // The car's wheels, kept between the recomputations a body rebuilt on each outing of a pooled car asks for.
    private List<WheelCollider>? siblings;

    private void ComputeSprungMasses()
    {
        var rb = Rigidbody;
        if (rb is null) { sprungMass = 0f; return; }
        var all = siblings ??= [];
        rb.SceneObject.GetComponentsInChildren(all);
        var t = rb.Transform;
        var com = rb.CenterOfMass;
        int n = all.Count;
        Span<float> x = n <= 16 ? stackalloc float[n] : new float[n];
        Span<float> z = n <= 16 ? stackalloc float[n] : new float[n];
        Span<float> m = n <= 16 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = t.InverseTransformPoint(all[i].Transform.Position) - com;
            x[i] = p.X;
            z[i] = p.Z;
        }
        SolveShares(x, z, rb.Mass, m);
        for (int i = 0; i < n; i++) if (!all[i].sprungMassSet) all[i].sprungMass = m[i];
        all.Clear();
    }

    /// <summary>Least-norm masses with Σm = M, Σm·x = 0, Σm·z = 0; negatives dropped.</summary>
    internal static float[] SolveShares(float[] x, float[] z, float total)
    {
        var m = new float[x.Length];
        SolveShares(x, z, total, m);
        return m;
    }

    private static void SolveShares(ReadOnlySpan<float> x, ReadOnlySpan<float> z, float total, Span<float> m)
    {
        int n = x.Length;
        if (n == 0) return;
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        for (int i = 0; i < n; i++) { sx += x[i]; sz += z[i]; sxx += x[i] * x[i]; szz += z[i] * z[i]; sxz += x[i] * z[i]; }
        // A·Aᵀ for rows (1, x, z), solved by Cramer's rule.
        if (!Solve3(n, sx, sz, sx, sxx, sxz, sz, sxz, szz, total, 0, 0, out double y0, out double y1, out double y2))
        {
            // Wheels in a line: balance along it only, or share evenly.
            for (int i = 0; i < n; i++) m[i] = total / n;
            return;
        }
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            m[i] = (float)Math.Max(0, y0 + y1 * x[i] + y2 * z[i]);
            sum += m[i];
        }
        if (sum <= 0) for (int i = 0; i < n; i++) m[i] = total / n;
        else for (int i = 0; i < n; i++) m[i] = (float)(m[i] * total / sum);
    }

    private static double Det3(double a00, double a01, double a02, double a10, double a11, double a12, double a20, double a21, double a22) =>
        a00 * (a11 * a22 - a12 * a21) - a01 * (a10 * a22 - a12 * a20) + a02 * (a10 * a21 - a11 * a20);

    private static bool Solve3(double a00, double a01, double a02, double a10, double a11, double a12, double a20, double a21, double a22,
        double b0, double b1, double b2, out double r0, out double r1, out double r2)
    {
        r0 = r1 = r2 = 0;
        double det = Det3(a00, a01, a02, a10, a11, a12, a20, a21, a22);
        double scale = Math.Abs(a00 * a11 * a22) + 1e-12;
        if (Math.Abs(det) < 1e-9 * scale) return false;
        r0 = Det3(b0, a01, a02, b1, a11, a12, b2, a21, a22) / det;
        r1 = Det3(a00, b0, a02, a10, b1, a12, a20, b2, a22) / det;
        r2 = Det3(a00, a01, b0, a10, a11, b1, a20, a21, b2) / det;
        return true;
    }

    public bool GetGroundHit(out WheelHit wheelHit)
    {
        wheelHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>Where the wheel is drawn: its centre on the suspension, steered and spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotationOut)
    {
        var t = Transform;
        var up = t.Up;
        position = t.Position - up * (SuspensionDistance - compression);
        var q = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathX.Deg2Rad);
        rotationOut = Quaternion.Normalize(q * Quaternion.CreateFromAxisAngle(Vector3.UnitX, rotation * MathX.Deg2Rad));
    }

    /// <summary>The rigid body this wheel pushes, or null when it does not run this step.</summary>
    internal Rigidbody? SimulatedBody()
    {
        var rb = state?.attachedTo ?? Rigidbody;
        if (rb is null || !rb || rb.body is null || destroyed || !enabledInLife) return null;
        return rb;
    }

    /// <summary>The ground ray: from the top of the travel down past the fully hanging wheel.</summary>
    internal (Vector3 top, Vector3 up, float length) GroundRay()
    {
        var t = Transform;
        return (t.Position, t.Up, MathF.Max(SuspensionDistance, 0f) + MathF.Max(Radius, 0.01f));
    }

    /// <summary>One step of the wheel on <paramref name="rb"/>, its <see cref="SimulatedBody"/>.</summary>
    internal void Simulate(PhysicsWorld pw, float dt, Rigidbody? rb)
    {
        if (rb is null || rb.body is not { } body) { grounded = false; return; }
        var t = Transform;
        var (top, up, rayLength) = GroundRay();
        float travel = MathF.Max(SuspensionDistance, 0f);
        float r = MathF.Max(Radius, 0.01f);
        float inertia = MathF.Max(0.5f * MathF.Max(Mass, 0.1f) * r * r, 1e-3f);

        int mask = (int)pw.layerMasks[SceneObject.Layer] & Physics.DefaultRaycastLayers;
        grounded = pw.WheelRaycast(top, -up, out var rh, rayLength, mask, body);
        float load = 0f;
        if (!grounded)
        {
            compression = MathF.Max(0f, compression - travel * dt * 20f);
            hit = default;
            holdDrift = 0f;
            SpinFree(dt, inertia);
            return;
        }

        float prevCompression = compression;
        compression = Math.Clamp(travel + r - rh.Distance, 0f, travel);
        float overshoot = MathF.Max(0f, travel + r - rh.Distance - travel);
        var spring = SuspensionSpring;
        float sm = SprungMass;
        var g = -pw.Gravity.Y;
        var contact = rh.Point;
        var pointVel = rb.GetPointVelocity(contact);
        float rate = -Vector3.Dot(pointVel, up);
        load = sm * g + spring.Spring * (compression - spring.TargetPosition * travel) + spring.Damper * rate + overshoot * spring.Spring * 4f;
        load = MathF.Max(0f, load);
        var normal = rh.Normal;
        var applyAt = top + up * (ForceAppPointDistance - r);

        // Tyre frame on the ground plane.
        var steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * MathX.Deg2Rad);
        var fwd = Vector3.Transform(t.Forward, steer);
        fwd = MathX.NormalizedOrZero(fwd - normal * Vector3.Dot(fwd, normal));
        var side = Vector3.Cross(normal, fwd);
        float vLong = Vector3.Dot(pointVel, fwd);
        float vLat = Vector3.Dot(pointVel, side);

        // Motor and brake act on the wheel's spin first.
        angularVelocity += MotorTorque / inertia * dt;
        float brake = MathF.Abs(BrakeTorque) / inertia * dt;
        if (brake > 0f) angularVelocity = MathF.Abs(angularVelocity) <= brake ? 0f : angularVelocity - MathF.Sign(angularVelocity) * brake;
        angularVelocity *= 1f - MathF.Min(1f, WheelDampingRate * dt / inertia);

        float share = MathF.Max(sm, 1f);
        float vRef = MathF.Max(MathF.Abs(vLong), 1f);

        // Longitudinal: the force that would make the tread match the road this step. Within the
        // tyre's peak it grips (the slip is what the curve needs for that force); beyond, it slides.
        var ff = ForwardFriction;
        float u = angularVelocity * r - vLong;
        float compliance = dt * (r * r / inertia + 1f / share);
        float fStop = u / compliance;
        float peak = ff.ExtremumValue * ff.Stiffness * load;
        float fLong = 0f, reportLong = 0f;
        // A wheel the brake holds still does not turn with the road: the tyre has only the car's share to stop,
        // including what gravity adds along the slope this step, as long as the brake and the grip can hold it.
        bool held = false, locked = false;
        if (brake > 0f && angularVelocity == 0f && MotorTorque == 0f)
        {
            // It also pulls back what it has crept since it caught, so a steady push (a walker leaning on the car) does
            // not edge the car away step by step.
            float fHold = -(vLong * 0.7f + holdDrift * 0.2f / dt + Vector3.Dot(pw.Gravity, fwd) * dt) * share / dt;
            if (MathF.Abs(fHold) * r <= MathF.Abs(BrakeTorque) && MathF.Abs(fHold) <= peak) held = true;
            // Past the grip, a brake that can hold the tyre's peak keeps the wheel locked: it slides, it does
            // not roll free (or a push would roll a parked car away).
            else locked = peak * r <= MathF.Abs(BrakeTorque);
            fLong = fHold;
            reportLong = 0f;
        }
        holdDrift = held ? holdDrift + vLong * dt : 0f;
        if (held) { }
        else if (locked)
        {
            float slip = MathF.Max(ff.ExtremumSlip, MathF.Abs(vLong) / vRef);
            fLong = -MathF.Sign(vLong) * ff.Evaluate(slip) * load;
            reportLong = -MathF.Sign(vLong) * slip;
        }
        else if (MathF.Abs(fStop) <= peak)
        {
            fLong = fStop;
            reportLong = MathF.Sign(u) * ff.SlipFor(load > 0f ? fLong / load : 0f);
        }
        else
        {
            float residual = MathF.Abs(u) - peak * compliance;
            float slip = ff.ExtremumSlip + residual / vRef;
            fLong = MathF.Sign(u) * ff.Evaluate(slip) * load;
            reportLong = MathF.Sign(u) * slip;
        }

        // Lateral: cancel sideways sliding the same way.
        var sf = SidewaysFriction;
        float latStop = -vLat * share / dt * 0.7f;
        float latPeak = sf.ExtremumValue * sf.Stiffness * load;
        float fLat, reportLat;
        if (MathF.Abs(latStop) <= latPeak)
        {
            fLat = latStop;
            reportLat = MathF.Sign(vLat) * sf.SlipFor(load > 0f ? fLat / load : 0f);
        }
        else
        {
            float slip = MathF.Max(sf.ExtremumSlip, MathF.Abs(vLat) / vRef);
            fLat = -MathF.Sign(vLat) * sf.Evaluate(slip) * load;
            reportLat = MathF.Sign(vLat) * slip;
        }

        // Both together stay inside the grip the load allows.
        float cap = MathF.Max(ff.ExtremumValue * ff.Stiffness, sf.ExtremumValue * sf.Stiffness) * load;
        float total = MathF.Sqrt(fLong * fLong + fLat * fLat);
        if (total > cap && total > 0f)
        {
            float k = cap / total;
            fLong *= k;
            fLat *= k;
        }
        if (!held && !locked) angularVelocity -= fLong * r / inertia * dt;
        rotation = (rotation + angularVelocity * MathX.Rad2Deg * dt) % 360f;

        var force = up * load + fwd * fLong + side * fLat;
        if (float.IsFinite(force.X) && float.IsFinite(force.Y) && float.IsFinite(force.Z))
        {
            rb.AddForceAtPosition(up * load, applyAt);
            rb.AddForceAtPosition(fwd * fLong + side * fLat, contact + up * ForceAppPointDistance);
        }
        _ = prevCompression;
        hit = new WheelHit
        {
            Point = contact,
            Normal = normal,
            ForwardDir = fwd,
            SidewaysDir = side,
            Force = load,
            ForwardSlip = reportLong,
            SidewaysSlip = reportLat,
            Collider = rh.Collider,
        };
    }

    private void SpinFree(float dt, float inertia)
    {
        angularVelocity += MotorTorque / inertia * dt;
        float brake = MathF.Abs(BrakeTorque) / inertia * dt;
        if (brake > 0f) angularVelocity = MathF.Abs(angularVelocity) <= brake ? 0f : angularVelocity - MathF.Sign(angularVelocity) * brake;
        angularVelocity *= 1f - MathF.Min(1f, WheelDampingRate * dt / inertia);
        angularVelocity = Math.Clamp(angularVelocity, -500f, 500f);
        rotation = (rotation + angularVelocity * MathX.Rad2Deg * dt) % 360f;
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        grounded = false;
        hit = default;
        holdDrift = 0f;
        if (!sprungMassSet) sprungMass = -1f;
    }
}
