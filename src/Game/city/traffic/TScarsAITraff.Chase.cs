/*
 * Drives the car to a target or along a route in the Chaser and FollowPath modes. Each frame Drive
 * calls ChaseStep: Navigation works out steering, gas and brake, ObstacleRays measures how hard to
 * swerve, Torques writes the inputs to the car controller, and StuckRecovery may then select
 * reverse. Navigation runs before the rays, so it steers by the swerve left from the step before.
 * The target and route setters only choose movementTarget and the route index, which the next step
 * picks up. A child navigation agent plans the way but never moves the car.
 */
using System.Collections.Immutable;
using System.Numerics;
using Engine;

namespace Game;

public sealed partial class TScarsAITraff
{
    public float stopDistance = 8f;
    public bool RAMMING_SPEED;
    public Transform? movementTarget;
    /// <summary>The car's own target object, made when a route or position first needs it.</summary>
    public Transform? chaseTargetV3;
    public WayPointsPathData? waypoints;
    public int currentWPPoint;
    public int obstacleLayers = Physics.AllLayers;
    public float newInputSteer;
    public bool raycasting;
    public float resetTime;
    public float steerInput, motorInput, brakeInput;
    public bool limitSpeed;
    public float maximumSpeed = 100f;
    public bool smoothedSteer = true;
    public bool inTargetPoint;
    public bool ignoreWaypointNow;
    public bool isNextPointFinal;
    public bool doNotReset;
    public NavMeshAgent? navigator;
    public SceneObject? navigatorObject;
    public bool finalStop;
    public bool cyclicRoute;

    /// <summary>
    /// Degrees about the car's up axis; entry i of this table, or of angles2 in reverse, pairs with
    /// weight i of lerp_Steer, so the three must keep the same length and order.
    /// </summary>
    public static readonly ImmutableArray<float> angles = [25f, -25f, 7f, -7f, 90f, -90f];
    // The two side rays backing up point either way, so their weights steer instead of cancelling.
    public static readonly ImmutableArray<float> angles2 = [205f, -205f, 187f, -187f, 270f, -270f];
    /// <summary>
    /// Steering added by a hit, pointing away from the ray: the forward ray at +7 degrees looks to
    /// the car's +X side and its -1 steers towards -X.
    /// </summary>
    public static readonly ImmutableArray<float> lerp_Steer = [-0.5f, 0.5f, -1f, 1f, -1f, 1f];

    public event Action? OnFinishedPath;

    /// <summary>
    /// NaN makes the distance test in Navigation fail, so the first step always sends the agent a
    /// destination.
    /// </summary>
    private Vector3 lastDestination = new(float.NaN);

    /// <summary>
    /// Starts the route at its first point; an empty path is stored but leaves the earlier target
    /// in place.
    /// </summary>
    public void SetPath(WayPointsPathData path)
    {
        waypoints = path;
        currentWPPoint = 0;
        if (path.Count > 0 && path.Path.Length > 0) SetTarget(path.Path[0].Position);
        if (carController.IsAlive()) carController.reverseGear = false;
    }

    public void ResetPath()
    {
        if (waypoints is null || waypoints.Count == 0 || waypoints.Path.Length == 0) return;
        currentWPPoint = 0;
        SetTarget(waypoints.Path[0].Position);
    }

    public void SetTarget(Vector3 position)
    {
        if (!chaseTargetV3.IsAlive()) chaseTargetV3 = new SceneObject(SceneObject.Name + "_Chase").Transform;
        chaseTargetV3!.Position = position;
        movementTarget = chaseTargetV3;
    }

    public void SetTarget(SceneObject target) => movementTarget = target.Transform;
    public void SetTarget(Transform target) => movementTarget = target;
    public void SetChaseTarget(Vector3 position) => SetTarget(position);
    public void SetChaseTarget(SceneObject target) => SetTarget(target);
    public void SetChaseTarget(Transform target) => SetTarget(target);

    public int GetPathLength() => waypoints?.Count ?? 0;
    public int GetCurrentWPPointNum() => currentWPPoint;
    public void SetCurrentWPPointNum(int n) => currentWPPoint = n;

    /// <summary>Holds the brake at least at <paramref name="value"/> until <see cref="UnBrake"/>.</summary>
    public void EmergencyBrake(float value)
    {
        emergencyBrake = value;
        if (carController.IsAlive()) carController.brakeInput = MathF.Max(carController.brakeInput, value);
    }

    public void UnBrake() => emergencyBrake = 0f;

    public void Activenavigator()
    {
        // Start, SetMode and OnChangeChase can each call this, so a live agent is kept.
        if (navigator.IsAlive()) return;
        navigatorObject = new SceneObject("Navigator");
        navigatorObject.Transform.SetParent(Transform, false);
        var agent = navigatorObject.AddComponent<NavMeshAgent>();
        agent.Radius = 1f;
        agent.Speed = 1f;
        agent.Height = 1f;
        agent.AvoidancePriority = 99;
        // The agent must not write the transform, which the car's physics moves; Navigation feeds
        // the car's position back to it instead.
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        navigator = agent;
    }

    public void NextPoint()
    {
        if (waypoints is null) return;
        currentWPPoint++;
        // Both bounds are checked because Count and the array's length are separate values.
        if (currentWPPoint < waypoints.Count && currentWPPoint < waypoints.Path.Length)
        {
            var p = waypoints.Path[currentWPPoint];
            SetTarget(p.Position);
            // A negative MaxSpeed means no limit. Both pairs of fields are written because Torques
            // reads limitSpeed and maximumSpeed, while the traffic step reads isSpeedLimited and
            // speedLimit.
            if (p.MaxSpeed < 0f)
            {
                isSpeedLimited = limitSpeed = false;
                maximumSpeed = speedLimit = 250f;
            }
            else
            {
                maximumSpeed = speedLimit = p.MaxSpeed;
                isSpeedLimited = limitSpeed = true;
            }
        }
        else if (cyclicRoute) currentWPPoint = 0;
        else isNextPointFinal = true;
    }

    private void ChaseStep()
    {
        if (!carController.IsAlive() || !carController.canControl || !myTransform.IsAlive()) return;
        Navigation();
        ObstacleRays();
        Torques();
        if (!inTargetPoint && movementTarget.IsAlive() && !doNotReset)
        {
            StuckRecovery();
            return;
        }
        // Reached once the car has arrived: a target that moves off to stopDistance or more starts
        // the chase again.
        if (movementTarget.IsAlive() && navigator.IsAlive() && Vector3.Distance(navigator.NextPosition, movementTarget.Position) >= stopDistance) inTargetPoint = false;
    }

    private void Navigation()
    {
        if (!movementTarget.IsAlive()) return;
        var car = myTransform!;
        var target = movementTarget;
        Vector3 v = Vector3.Zero;
        if (behaviorSelector == AIMode.Chaser)
        {
            var trb = target.SceneObject.GetComponent<Rigidbody>();
            if (trb.IsAlive())
            {
                v = trb.Velocity;
                // A chased body at 0.3 m/s or less counts as standing, so the car may stop beside
                // it.
                isNextPointFinal = v.LengthSquared() <= 0.09f;
                v.Y = 0f;
            }
        }
        var agentPos = car.Position;
        float s;
        if (navigator.IsAlive())
        {
            var want = navigator.DesiredVelocity;
            // Off the navigation mesh (or before a path is planned) the car heads straight for the target.
            if (want.LengthSquared() < 1e-6f) want = target.Position - car.Position;
            s = Math.Clamp(car.InverseTransformDirection(want).X, -1f, 1f);
            navigator.NextPosition = car.Position;
            // Plans again only when the target is at least 1 m from the last destination, not on
            // every frame. Written as a negated test so that the initial NaN passes.
            if (!(Vector3.DistanceSquared(lastDestination, target.Position) < 1f))
            {
                navigator.SetDestination(target.Position);
                lastDestination = target.Position;
            }
            agentPos = navigator.NextPosition;
        }
        else s = Math.Clamp(car.InverseTransformDirection(target.Position - car.Position).X, -1f, 1f);
        bool reverse = carController!.reverseGear;
        // In reverse both shares change sign, as the wheels swing the car the other way. Going
        // forward, a strong swerve drops the pull towards the target.
        steerInput = reverse ? Math.Clamp(-s - newInputSteer, -1f, 1f) : Math.Clamp(newInputSteer + s * (ignoreWaypointNow ? 0f : 1f), -1f, 1f);
        float d = Vector3.Distance(agentPos, target.Position);
        float f = Rigid.IsAlive() ? car.InverseTransformDirection(Rigid.Velocity).Z : 0f;
        float speed = carController.speed;
        if (d >= stopDistance || v.LengthSquared() > 1f)
        {
            // f is metres per second forward, so this means the target is under a second away. At
            // 20 m/s and 15 m the brake is 1 - 15/20 = 0.25; the gas stays 0 for a standing target
            // and rises if it is drawing away.
            if (d < f)
            {
                motorInput = Lerp01(1f - f / (Vector3.Distance(agentPos, target.Position + v) + 1e-4f));
                brakeInput = Lerp01(1f - d / f);
            }
            else
            {
                brakeInput = speed < 25f ? 0f : 0.25f * Math.Clamp(MathF.Abs(steerInput), 0f, 1f);
                // Full gas below speed 10 or behind a moving target; otherwise turning and
                // swerving cut it. With s = 0.3 and a swerve of 0.4 it is 0.7 - 0.2 = 0.5.
                motorInput = speed >= 10f && v.Length() < 1f ? Math.Clamp(1f - MathF.Abs(s), 0.5f, 1f) - MathF.Abs(newInputSteer) * 0.5f : 1f;
            }
        }
        else if (isNextPointFinal)
        {
            motorInput = 0f;
            brakeInput = 1f;
            carController.handbrakeInput = 1f;
            inTargetPoint = true;
            // Latched so that the event is raised once, not on every step spent at the target.
            if (!finalStop)
            {
                finalStop = true;
                if (OnFinishedPath is { } done) Guard.Raise(done);
            }
        }
        else if (behaviorSelector == AIMode.FollowPath) NextPoint();
        else RAMMING_SPEED = true;
    }

    private static float Lerp01(float t) => Math.Clamp(t, 0f, 1f);

    private void ObstacleRays()
    {
        newInputSteer = 0f;
        raycasting = false;
        var car = myTransform!;
        bool reverse = carController!.reverseGear;
        var table = reverse ? angles2 : angles;
        float vsq = Rigid.IsAlive() ? Rigid.Velocity.LengthSquared() : 0f;
        // The reach grows with the square of the speed: 5.1 m at 10 m/s, and the 3 m floor below
        // about 7.7 m/s.
        float reach = MathF.Max(0.051f * vsq, 3f);
        var wheel = carController.FrontLeft.WCTransform;
        float y = wheel.IsAlive() ? wheel.Position.Y : car.Position.Y + 0.3f;
        var origin = new Vector3(car.Position.X, y, car.Position.Z);
        var player = PlScrN.CurrentObjectPlayerControl;
        var root = car.Root;
        for (int i = table.Length - 1; i >= 0; i--)
        {
            var dir = Vector3.Transform(car.Forward, Quaternion.CreateFromAxisAngle(car.Up, table[i] * MathX.Deg2Rad));
            if (!Physics.Raycast(origin, dir, out var hit, reach, obstacleLayers, QueryTriggerInteraction.Ignore)) continue;
            var ht = hit.Transform;
            // The rays start within the car, so its own colliders are skipped; so is the player
            // below, or a chaser would swerve away from its target.
            if (ht is null || ht.Root == root) continue;
            if (player.IsAlive() && hit.Collider is { } col && col.SceneObject == player.SceneObject) continue;
            // The nearer the hit, the stronger the swerve: on a 7 degree ray with a reach of 3 m,
            // a hit at 1.5 m adds 0.5 and one at 1 m about 0.67, enough alone to set
            // ignoreWaypointNow.
            newInputSteer += lerp_Steer[i] * (1f - hit.Distance / reach);
            raycasting = true;
        }
        ignoreWaypointNow = raycasting && MathF.Abs(newInputSteer) > 0.5f;
    }

    private void Torques()
    {
        var cc = carController!;
        float gas = motorInput;
        // Full gas up to nine tenths of the maximum, then fading to none: with a maximum of 100,
        // speed 95 gives half.
        if (limitSpeed && maximumSpeed > 0f) gas *= Math.Clamp(10f - 10f * (cc.speed / maximumSpeed) / 1f, 0f, 1f);
        cc.gasInput = gas;
        // Closes a share of the gap each frame, 30% at 0.02 s; the clamp keeps a long frame from
        // overshooting.
        cc.steerInput = smoothedSteer ? cc.steerInput + (steerInput - cc.steerInput) * Math.Clamp(TmngrScr.TimeDeltaTime * 15f, 0f, 1f) : steerInput;
        cc.brakeInput = MathF.Max(brakeInput, emergencyBrake);
        if (emergencyBrake > 0f) cc.gasInput = 0f;
    }

    private void StuckRecovery()
    {
        var cc = carController!;
        if (inTargetPoint || RAMMING_SPEED)
        {
            RAMMING_SPEED = false;
            cc.reverseGear = false;
            resetTime = 0f;
            return;
        }
        // Counts only while the engine revs above its minimum and the car stands still; moving off
        // pauses the timer without clearing it.
        if (cc.engineRPM > cc.minEngineRPM && cc.speed < 1f) resetTime += TmngrScr.TimeDeltaTime;
        if (resetTime >= 2f) cc.reverseGear = true;
        // Reverse, taken at 2 s, ends when the count reaches 5 s or the car gets to speed 12 with
        // no ray hitting; either also restarts the count.
        if (resetTime >= 5f || (cc.speed >= 12f && !raycasting))
        {
            cc.reverseGear = false;
            resetTime = 0f;
        }
    }
}
