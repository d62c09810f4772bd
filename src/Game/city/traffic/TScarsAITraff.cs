using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The AI driver of a car: in traffic mode it steers at the lane navigator's point, holds the way ahead point by
/// point and brakes before what it cannot hold, a player or wreck in front, and speed limits; blocked, it changes
/// lanes or overtakes. The chase and follow-path modes drive by a navigation agent and obstacle rays.
/// </summary>
[ExecutionOrder(-10)]
public sealed partial class TScarsAITraff : Behaviour
{
    public enum AIMode { Traffic = 0, Chaser = 1, Evader = 2, FollowPath = 3, None = 4 }

    public struct TSBrakeSpeeds
    {
        public float distance;
        public TSPoints point;
    }

    public delegate void SetInputCar(InputCar input);
    public delegate void GetOutputCar(ref OutputCar output);

    public const float LOOKAHEAD_FACTOR = 0.33f;
    public const float LOOKAHEAD_CONST = 2f;

    public TsNavN? NavigateToWaypoints;
    public AIMode behaviorSelector = AIMode.Traffic;
    public CarCtrlStyleBrel? carController;
    public string defaultTag = "Untagged";
    public int defaultLayer;
    public bool showDebug;
    public float maxLockaheadDistance;
    public float maxLockaheadDistanceFullStop;
    public Rigidbody? Rigid;
    public float carDepth = 4f, carWidth = 1.8f, carHeight = 1.4f;
    public TSLaneInfo.VehicleType myVehicleType = TSLaneInfo.VehicleType.Light;
    public List<TSBrakeSpeeds> brakeSpeeds = [];
    public TSPoints currenPoint = new();
    public TSLaneConnector? currentConnector;
    public int nextPathIndex;
    public int lane;
    public int previousWaypointCurve;
    public float changeLaneTime;
    public float segDistance;
    public TrafficSensor? playerSensor;
    public float playerSensorWidthMultiplier = 1.2f;
    public float lengthMargin = 5f;
    public float speedLimit = 60f;
    public bool isSpeedLimited;
    public float LookAheadDistance;
    public List<Transform> players = new(10);
    public float carSpeed;
    public float MAXSPEED = float.MaxValue;
    public Transform? _wheelsCenter, myTransform;
    public float currentSpeedSqr;
    public float c;
    public float brake, throttle, steering;
    public float timerForChangeLane = 5f;
    public float stopTimer;
    public bool isUpSideDown, fullStop;
    public float upSideDownTimer;
    public float halfCarDepth;
    public InputCar inputCar;
    public float nextCarSpeedSqr;
    public float returningValue;
    public float sqrMaxLockaheadDistance;
    public bool reservedConnector;
    public AboutCar? carInfo;
    public float absMaxLookahead;

    private static readonly WorldStatic<int> playerSensorLayerSlot = new(() => -100);
    public static int playerSensorLayer { get => playerSensorLayerSlot.Value; set => playerSensorLayerSlot.Value = value; }

    /// <summary>A brake the pace keeper holds on the car; the driving inputs never go below it.</summary>
    public float emergencyBrake;

    /// <summary>The speed the way ahead allows this step (km/h), the largest float when nothing blocks it.</summary>
    public float capSpeed = float.MaxValue;
    private const float KmhSqr = 3.6f * 3.6f;
    private const float StopGap = 3f;
    private const float CapBand = 2f;
    private const float BackAfter = 2.5f;
    private const float BackTime = 4f;
    private const float BackDistance = 3f;
    private const float BackSpeed = 20f;
    private const int MaxBacks = 3;
    private float backTimer;
    private Vector3 backFrom;
    private bool backStopping;
    private int backs;
    private const float TurnInSpeed = 15f;
    private const float StandLimit = 40f;
    private const float ProgressRadius = 5f;
    private float pushTimer, standTimer;
    private Vector3 progressAnchor;

    private bool stillMine;
    private bool reportedSensor;
    private float NowTime => Clock.Time;
    public float Now => NowTime;

    protected override void Awake()
    {
        if (playerSensorLayer == -100) playerSensorLayer = LayerMask.NameToLayer("Ignore Raycast");
        carInfo = GetComponent<AboutCar>();
        if (!carInfo.IsAlive())
        {
            Log.Error("Missing AboutCar component on: " + SceneObject.Name);
            Enabled = false;
            return;
        }
        if (!carInfo.isInit) carInfo.Init();
        if (!carInfo.DetailsVehicle.IsAlive())
        {
            Log.Error("DetailsVehicle is not assigned in AboutCar component.");
            Enabled = false;
            return;
        }
        defaultTag = SceneObject.Tag;
        defaultLayer = SceneObject.Layer;
        myTransform = _wheelsCenter = carInfo.TF;
        NavigateToWaypoints = carInfo.Navigation as TsNavN ?? GetComponent<TsNavN>();
        Rigid = carInfo.RB;
        var size = carInfo.DetailsVehicle.SizeVeh;
        carDepth = size.Z;
        carWidth = size.X;
        carHeight = size.Y;
        carController = carInfo.Controller;
    }

    protected override void OnDestroy()
    {
        if (chaseTargetV3.IsAlive()) Destroy(chaseTargetV3!.SceneObject);
        DetachLife();
    }

    protected override void Start()
    {
        Prepare();
        halfCarDepth = carDepth * 0.5f;
        if (carController.IsAlive()) carController.AIController = true;
        if (behaviorSelector == AIMode.Chaser) Activenavigator();
    }

    private bool prepared;

    /// <summary>The look-ahead and the sensor that sees the player in front; a pooled car makes them when the pool is made.</summary>
    internal void Prepare()
    {
        if (prepared) return;
        prepared = true;
        c = TmngrScr.MagnGravity * 0.4f;
        if (c <= 0f) c = 9.81f * 0.4f;
        absMaxLookahead = speedLimit / c;
        if (!playerSensor.IsAlive()) playerSensor = MakeSensor();
        var box = playerSensor!;
        box.Owner = this;
        box.Size = new Vector3(carWidth * playerSensorWidthMultiplier, carHeight, absMaxLookahead);
        box.Center = new Vector3(0f, carHeight * 0.5f, absMaxLookahead * 0.5f);
        if (playerSensorLayer >= 0) box.SceneObject.Layer = playerSensorLayer;
        // Heard from here rather than at the first outing: joining the death event makes a new delegate list.
        if (carInfo.IsAlive() && carInfo.LifeControl.IsAlive()) carInfo.LifeControl.AddOnDeath(setGridOff ??= SetGridOff);
    }

    private TrafficSensor MakeSensor()
    {
        var go = new SceneObject("PlayerSensor");
        go.Transform.SetParent(Transform, false);
        return go.AddComponent<TrafficSensor>();
    }

    private void DetachLife()
    {
        if (carInfo.IsAlive() && carInfo.LifeControl.IsAlive()) carInfo.LifeControl.RemoveOnDeath(setGridOff ??= SetGridOff);
    }

    private Action<bool>? onChangeChase;

    protected override void OnEnable()
    {
        // One handler for the car's life: each time it is let into the street would make another.
        if (carInfo.IsAlive() && carInfo.Details.IsAlive()) carInfo.Details.OnChangeChasePlayer += onChangeChase ??= OnChangeChase;
    }

    protected override void OnDisable()
    {
        if (carInfo.IsAlive() && carInfo.Details.IsAlive()) carInfo.Details.OnChangeChasePlayer -= onChangeChase ??= OnChangeChase;
    }

    protected override void Update()
    {
        long t = TrafficProfile.Begin();
        Drive();
        TrafficProfile.End(t);
    }

    private void Drive()
    {
        switch (behaviorSelector)
        {
            case AIMode.Traffic:
                if (!carController.IsAlive()) return;
                carSpeed = carController.speed;
                currentSpeedSqr = carSpeed * carSpeed;
                TrafficStep();
                break;
            case AIMode.Chaser:
            case AIMode.FollowPath:
                ChaseStep();
                break;
        }
    }

    public void SetMode(AIMode mode)
    {
        behaviorSelector = mode;
        switch (mode)
        {
            case AIMode.FollowPath:
                Activenavigator();
                NextPoint();
                break;
            case AIMode.Chaser:
                Activenavigator();
                break;
            case AIMode.Traffic:
                movementTarget = null;
                break;
        }
    }

    /// <summary>The car's chase signal: a chase leaves the lanes, everything the car held there is let go.</summary>
    public void OnChangeChase(bool chase)
    {
        if (chase)
        {
            behaviorSelector = AIMode.Chaser;
            LeaveLanes();
            Activenavigator();
            var t = PlScrN.CurrentObjectPlayerControl;
            movementTarget = t.IsAlive() ? t : null;
        }
        else
        {
            behaviorSelector = AIMode.None;
            movementTarget = null;
        }
    }

    /// <summary>Releases every reservation and switches the lane navigator off.</summary>
    public void LeaveLanes()
    {
        var nav = NavigateToWaypoints;
        if (!nav.IsAlive()) return;
        nav.UnreserveAll(true);
        nav.Enabled = false;
    }

    /// <summary>Puts the car on the road (true) or takes it off (false).</summary>
    public void Enable(bool on)
    {
        if (on)
        {
            SceneObject.SetActive(true);
            if (Rigid.IsAlive())
            {
                Rigid.Constraints = RigidbodyConstraints.None;
                Rigid.Velocity = Vector3.Zero;
            }
            return;
        }
        steering = brake = throttle = 0f;
        if (carController.IsAlive()) carController.SetInputParam(new InputCar { isUpDown = isUpSideDown });
        if (Rigid.IsAlive()) Rigid.Constraints = RigidbodyConstraints.FreezeAll;
        SceneObject.SetActive(false);
    }

    /// <summary>The car's death: its tag and layer back, and everything it held on the lanes let go.</summary>
    // Made once: a pooled car's first outing and its teardown pass the same handler.
    private Action<SceneObject>? setGridOff;

    public void SetGridOff(SceneObject _)
    {
        SceneObject.Tag = defaultTag;
        SceneObject.Layer = defaultLayer;
        if (NavigateToWaypoints.IsAlive()) NavigateToWaypoints.UnreserveAll(true);
    }

    /// <summary>Back to lane driving after reuse or after the player left the car.</summary>
    public void ResetToTraffic()
    {
        behaviorSelector = AIMode.Traffic;
        movementTarget = null;
        emergencyBrake = 0f;
        fullStop = false;
        stopTimer = 0f;
        players.Clear();
        isUpSideDown = false;
        upSideDownTimer = 0f;
        pushTimer = standTimer = backTimer = 0f;
        backs = 0;
        backStopping = false;
        progressAnchor = myTransform.IsAlive() ? myTransform.Position : Vector3.Zero;
        capSpeed = float.MaxValue;
        SceneObject.Tag = defaultTag;
        SceneObject.Layer = defaultLayer;
        if (carController.IsAlive())
        {
            carController.canControl = true;
            carController.AIController = true;
            carController.reverseGear = false;
            carController.handbrakeInput = 0f;
        }
        if (NavigateToWaypoints.IsAlive()) NavigateToWaypoints.Enabled = true;
        Enabled = true;
    }

    private void TrafficStep()
    {
        var nav = NavigateToWaypoints;
        if (!nav.IsAlive() || !nav.Enabled || nav.waypoints.Length == 0 || !myTransform.IsAlive()) return;
        LookAheadDistance = carSpeed * LOOKAHEAD_FACTOR * Math.Clamp(carSpeed / 150f, 0.1f, 1f) + LOOKAHEAD_CONST;
        int wi = Math.Clamp(nav.currentWaypoint, 0, nav.waypoints.Length - 1);
        // A point behind the car (after a wide corner) turns it back at full lock instead of being driven away from.
        var local = myTransform.InverseTransformPoint(nav.waypoints[wi].point);
        float len = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        steering = len < 0.001f ? 0f : local.Z < 0f ? (local.X < 0f ? -1f : 1f) : Math.Clamp(local.X / len, -1f, 1f);
        steering = TightTurnSteer(steering, len);
        float b = BrakeAmount(nav);
        // Far off its heading the car slows to turn in rather than sweep wide off the road.
        if (local.Z < MathF.Abs(local.X) && carSpeed > TurnInSpeed) b = MathF.Max(b, (carSpeed - TurnInSpeed) / 20f);
        if (b > 0f)
        {
            brake = MathF.Min(b, 1f);
            throttle = 0f;
        }
        else
        {
            brake = 0f;
            float target = isSpeedLimited ? speedLimit : MAXSPEED;
            throttle = target <= 0f ? 0f : Math.Clamp(1f - carSpeed / target, 0f, 1f);
        }
        ApplyCap();
        UpsideDownCheck();
        WatchProgress();
        // The back-off runs until the car has got a few metres off what it ran into, not for a fixed moment: on a
        // kerb or against a wall the first second goes on the gear change and the wheels slipping.
        if (backTimer > 0f && Vector3.DistanceSquared(myTransform.Position, backFrom) > BackDistance * BackDistance)
        {
            backTimer = 0f;
            backStopping = true;
        }
        if (backTimer > 0f)
        {
            backTimer -= TmngrScr.TimeDeltaTime;
            // Slowly, so it stops near where it means to and does not run back into the queue behind.
            throttle = carSpeed < BackSpeed ? -0.8f : 0f;
            brake = 0f;
            steering = -steering;
        }
        else if (backStopping)
        {
            backStopping = carSpeed > 1f;
            if (backStopping)
            {
                throttle = 0f;
                brake = 1f;
            }
        }
        if (emergencyBrake > 0f)
        {
            brake = MathF.Max(brake, emergencyBrake);
            throttle = 0f;
        }
        inputCar = new InputCar { steer = steering, throttle = throttle, brake = brake, isUpDown = isUpSideDown };
        if (showDebug) Log.Info(SceneObject.Name + " - S:" + steering + " B:" + brake + " Th:" + throttle);
        carController!.SetInputParam(inputCar);
    }

    /// <summary>
    /// At town speeds the steering point is only a few metres off, and steering by the sine of the angle to it turns
    /// the wheels less than half as far as a tight corner needs: the car runs wide out of it, over the kerb or into the
    /// car waiting at the stop line beside. Below the full-lock speed the wheels turn at least as far as the arc
    /// through the point asks (the car's wheelbase taken as 0.6 of its length); never less than the sine gives.
    /// </summary>
    internal float TightTurnSteer(float sine, float distance)
    {
        var ctrl = carController;
        if (!ctrl.IsAlive() || distance < 0.5f || carSpeed >= ctrl.minspeedMaxSteerAngle || ctrl.steerAngle <= 0f) return sine;
        float wheelbase = 0.6f * carDepth;
        float arc = MathF.Atan(2f * wheelbase * MathF.Abs(sine) / distance) * (180f / MathF.PI) / ctrl.steerAngle;
        return MathF.Abs(sine) >= arc ? sine : MathF.CopySign(MathF.Min(arc, 1f), sine);
    }

    /// <summary>
    /// Behind a held point or a car the driver eases up to a stopping gap: brakes above the speed it can still stop
    /// from, coasts in a narrow band, and creeps on the gas below it; standing at the gap it holds the brake.
    /// </summary>
    private void ApplyCap()
    {
        if (capSpeed == float.MaxValue) return;
        if (capSpeed <= 0f)
        {
            throttle = 0f;
            brake = 1f;
            return;
        }
        if (carSpeed > capSpeed + CapBand)
        {
            brake = MathF.Max(brake, MathF.Min(1f, (carSpeed - capSpeed) / 10f));
            throttle = 0f;
        }
        else if (carSpeed > capSpeed) throttle = 0f;
        else if (brake <= 0f) throttle = MathF.Min(throttle, MathF.Max(0.25f, Math.Clamp((capSpeed - carSpeed) / 10f, 0f, 1f)));
    }

    private float BrakeAmount(TsNavN nav)
    {
        returningValue = 0f;
        // Speeds are in km/h, braking distances in metres.
        maxLockaheadDistance = MathF.Max(0f, (currentSpeedSqr - nextCarSpeedSqr) / (2f * c * KmhSqr)) + lengthMargin;
        maxLockaheadDistanceFullStop = MathF.Max(0f, currentSpeedSqr / (2f * c * KmhSqr)) + lengthMargin + halfCarDepth;
        sqrMaxLockaheadDistance = maxLockaheadDistanceFullStop * maxLockaheadDistanceFullStop;
        var lanes = nav.lanes;
        var path = nav.nextTrackPath;
        int laneOfScan = path.Count > 0 ? path[Math.Min(nextPathIndex, path.Count - 1)].nextLane : nav.currentLane;
        MAXSPEED = (uint)laneOfScan < (uint)lanes.Length ? lanes[laneOfScan].maxSpeed : float.MaxValue;
        segDistance = nav.heldLength;
        capSpeed = float.MaxValue;
        var pos = myTransform!.Position;

        for (int i = brakeSpeeds.Count - 1; i >= 0; i--)
        {
            var bs = brakeSpeeds[i];
            if (bs.point.reservationID != nav.myID)
            {
                brakeSpeeds.RemoveAt(i);
                continue;
            }
            bs.distance = Vector3.DistanceSquared(pos, bs.point.point);
            brakeSpeeds[i] = bs;
            if (bs.distance < sqrMaxLockaheadDistance && carSpeed > bs.point.maxSpeedLimit)
                returningValue += (carSpeed - bs.point.maxSpeedLimit) / 5f;
        }

        if (fullStop || stopTimer > 0f)
        {
            float sd = SensorDistance();
            if (sd < maxLockaheadDistanceFullStop + 2f) returningValue += 1f - (sd - maxLockaheadDistanceFullStop) * 0.5f;
        }

        float look = MathF.Max(maxLockaheadDistance, 5f);
        stillMine = true;
        bool first = true;
        for (int guard = 0; guard < 512; guard++)
        {
            // The queue starts behind the car: it reaches the look-ahead past the car's own length.
            bool go = (stillMine && (segDistance <= look + carDepth || nav.reservedPoints.Count < 2)) || (first && currenPoint.reservationID == 0);
            if (!go) break;
            if (nav.overTaking && NearOvertakeEnd(nav))
            {
                // Any further and the way back to its own lane would run out before the junction: the car waits
                // here for a gap beside it rather than running into the junction on the wrong side.
                float a = myTransform.InverseTransformPoint(nav.lastWaypoints[previousWaypointCurve].point).Z - halfCarDepth;
                capSpeed = MathF.Min(capSpeed, CreepSpeed(a));
                TryBackFromOvertake(nav);
                break;
            }
            if (nav.overTaking) TryBackFromOvertake(nav);
            if (nav.nextTrackPath.Count == 0)
            {
                var lw = nav.lastWaypoints;
                if (previousWaypointCurve < 0 || previousWaypointCurve >= lw.Length) return returningValue;
                currenPoint = lw[previousWaypointCurve];
                currentConnector = null;
            }
            else if (!ScanStep(nav)) return returningValue;
            PointSpeedCheck(pos);
            if (MAXSPEED == 0f) returningValue += 1f;
            float cap = nav.overTaking ? MAXSPEED * 1.2f : MAXSPEED;
            if (carSpeed >= cap) returningValue += (carSpeed - MAXSPEED) * 0.2f;
            first = false;
            if (!TryReserve(nav)) break;
        }
        BlockedWay(nav, pos);
        return returningValue;
    }

    /// <summary>An overtaking car tries for its own lane again once a second; true when it tried.</summary>
    private bool TryBackFromOvertake(TsNavN nav)
    {
        if (NowTime - changeLaneTime <= 1f) return false;
        changeLaneTime = NowTime;
        nav.LaneChange(false);
        return true;
    }

    /// <summary>The length of lane a move to the lane beside needs ahead of the car.</summary>
    internal float LaneChangeRoom => MathF.Max(maxLockaheadDistanceFullStop, LookAheadDistance) + 2f * carDepth + 3f;

    /// <summary>True when the next point of an overtaking car's scan leaves too little lane to get back before its end.</summary>
    private bool NearOvertakeEnd(TsNavN nav)
    {
        var lw = nav.lastWaypoints;
        int i = previousWaypointCurve;
        if (nav.nextTrackPath.Count != 0 || i < 0 || i >= lw.Length) return false;
        // A point with no partner on the own lane gives no way back either.
        if ((nav.overtakingFromLeft ? lw[i].rightParalelLaneIndex : lw[i].leftParalelLaneIndex) == -1) return true;
        float room = LaneChangeRoom + carDepth, left = 0f;
        for (int k = i - 1; k >= 0 && left < room; k--) left += lw[k].distanceToNextPoint;
        return left < room;
    }

    /// <summary>Moves the scan one point along the path; false when the path runs out (the scan stays put).</summary>
    private bool ScanStep(TsNavN nav)
    {
        var path = nav.nextTrackPath;
        var lanes = nav.lanes;
        if (nextPathIndex >= path.Count) return false;
        var e = path[nextPathIndex];
        int i = previousWaypointCurve;
        int count = e.isConnector ? lanes[e.nextLane].connectors[e.nextConnector].points.Length : lanes[e.nextLane].points.Length;
        bool moved = false;
        if (i >= count)
        {
            if (nextPathIndex + 1 >= path.Count) return false;
            nextPathIndex++;
            previousWaypointCurve = i = 0;
            moved = true;
            e = path[nextPathIndex];
        }
        lane = e.nextLane;
        if (e.isConnector)
        {
            var con = lanes[e.nextLane].connectors[e.nextConnector];
            currenPoint = con.points[moved ? 0 : i];
            if (moved) reservedConnector = false;
            currentConnector = con;
        }
        else
        {
            currenPoint = lanes[e.nextLane].points[moved ? 0 : i];
            currentConnector = null;
            if (moved && nav.reservedConnectors.Count > 0) nav.UnReserveNearConnectorPoints(nav.reservedConnectors.Dequeue());
        }
        return true;
    }

    private void PointSpeedCheck(Vector3 pos)
    {
        if (!(currenPoint.maxSpeedLimit < MAXSPEED)) return;
        float dsq = Vector3.DistanceSquared(pos, currenPoint.point);
        // Brakes for a slower point ahead while faster than it; the corner term does the rest.
        if (dsq < sqrMaxLockaheadDistance && currenPoint.maxSpeedLimit < carSpeed) returningValue += 1f;
        brakeSpeeds.Add(new TSBrakeSpeeds { distance = dsq, point = currenPoint });
    }

    private bool TryReserve(TsNavN nav)
    {
        var p = currenPoint;
        if (!stillMine || (p.reservationID != 0 && p.reservationID != nav.myID))
        {
            stillMine = false;
            return false;
        }
        bool wasMine = p.reservationID == nav.myID;
        nav.Hold(p);
        if (currentConnector is { } con)
        {
            if (!reservedConnector)
            {
                reservedConnector = nav.ReserveNearConnectorPoints(con, lane);
                if (!reservedConnector) Drop(nav, p, wasMine);
            }
            if (stillMine && reservedConnector && !nav.ReserveNearConnectorPoints(p, con)) Drop(nav, p, wasMine);
        }
        if (stillMine && p.reservationID == nav.myID)
        {
            nextCarSpeedSqr = 0f;
            nav.HoldAndQueue(p, currentConnector);
            segDistance = nav.heldLength;
            previousWaypointCurve += nav.overTaking ? -1 : 1;
            return true;
        }
        stillMine = false;
        return false;
    }

    private void Drop(TsNavN nav, TSPoints p, bool wasMine)
    {
        if (!wasMine) nav.Release(p);
        stillMine = false;
    }

    private void BlockedWay(TsNavN nav, Vector3 pos)
    {
        var p = currenPoint;
        bool sensor = fullStop || stopTimer > 0f;
        bool mine = p.reservationID == nav.myID;
        if (mine && !sensor) return;
        float a = myTransform!.InverseTransformPoint(p.point).Z - halfCarDepth + 2f;
        var other = !mine && p.reservationID != 0 ? p.carwhoReserved as TScarsAITraff : null;
        if (other is not null && (!other.NavigateToWaypoints.IsAlive() || other.NavigateToWaypoints.myID != p.reservationID)) other = null;
        bool lightStopped = currentConnector is { connectorReservedByTrafficLight: true };
        if (!sensor && other is not null && !lightStopped)
        {
            nextCarSpeedSqr = other.currentSpeedSqr;
            if (nav.overTaking && TryBackFromOvertake(nav))
            {
                returningValue = 1f;
                return;
            }
            if (other.NavigateToWaypoints!.overTaking)
            {
                returningValue = 1f;
                return;
            }
            float between = Vector3.Distance(pos, other.myTransform.IsAlive() ? other.myTransform.Position : p.point);
            a = MathF.Min(a, between - halfCarDepth - 0.5f * other.carDepth);
        }
        else
        {
            nextCarSpeedSqr = 0f;
            if (stopTimer > 0f && !fullStop) stopTimer = MathF.Max(0f, stopTimer - TmngrScr.TimeDeltaTime);
        }
        if (a >= maxLockaheadDistance + lengthMargin && !sensor) return;
        bool held = p.reservationID != 0;
        if ((sensor || held) && a > halfCarDepth && !nav.travelingOnConector && NowTime - changeLaneTime > timerForChangeLane)
        {
            changeLaneTime = NowTime;
            TrySideways(nav, other);
        }
        if (!mine) capSpeed = MathF.Min(capSpeed, CreepSpeed(a));
    }

    /// <summary>The speed (km/h) from which the car can still stop a gap short of what blocks its way <paramref name="a"/> metres ahead.</summary>
    private float CreepSpeed(float a)
    {
        float room = a - StopGap;
        if (room <= 0f) return 0f;
        return MathF.Sqrt(2f * c * 0.6f * room) * 3.6f;
    }

    private void TrySideways(TsNavN nav, TScarsAITraff? holder)
    {
        var lanes = nav.lanes;
        var cur = lanes[nav.currentLane];
        var pts = cur.points;
        if (pts.Length == 0) return;
        var at = pts[Math.Clamp(nav.currentWaypoint, 0, pts.Length - 1)];
        bool holderOvertakes = holder is not null && holder.NavigateToWaypoints.IsAlive() && holder.NavigateToWaypoints.overTaking;
        bool before = nav.changingLane, beforeOver = nav.overTaking;
        if (at.leftParalelLaneIndex != -1 && (uint)cur.laneLinkLeft < (uint)lanes.Length)
        {
            var n = lanes[cur.laneLinkLeft];
            if (n.laneLinkRight == nav.currentLane) nav.LaneChange(true);
            else if (!nav.overTaking && n.laneLinkLeft == nav.currentLane && carSpeed < MAXSPEED && !holderOvertakes) nav.OverTaking(true);
        }
        if (nav.changingLane != before || nav.overTaking != beforeOver) return;
        if (at.rightParalelLaneIndex != -1 && (uint)cur.laneLinkRight < (uint)lanes.Length)
        {
            var n = lanes[cur.laneLinkRight];
            if (n.laneLinkLeft == nav.currentLane) nav.LaneChange(false);
            else if (!nav.overTaking && n.laneLinkRight == nav.currentLane && carSpeed < MAXSPEED && !holderOvertakes) nav.OverTaking(false);
        }
    }

    /// <summary>The distance to the nearest player or wreck in the sensor, the largest float when none is in front.</summary>
    private float SensorDistance()
    {
        var me = myTransform;
        float best = float.MaxValue;
        Transform? nearest = null;
        for (int i = players.Count - 1; i >= 0; i--)
        {
            var t = players[i];
            if (!t.IsAlive() || !t.SceneObject.ActiveInHierarchy)
            {
                players.RemoveAt(i);
                continue;
            }
            if (!me.IsAlive()) continue;
            float dsq = Vector3.DistanceSquared(t.Position, me.Position);
            if (dsq < best)
            {
                best = dsq;
                nearest = t;
            }
        }
        var info = PlScrN.Info;
        if (!info.IsAlive() || !playerSensor.IsAlive() || !me.IsAlive())
        {
            ReportSensorOnce("GetNearestPlayerDistance WHERE IS NULL");
            return best == float.MaxValue ? float.MaxValue : MathF.Sqrt(best);
        }
        if (nearest is not null)
        {
            var half = new Vector3(carWidth * playerSensorWidthMultiplier * 0.5f, carHeight * 0.5f, 0.1f);
            var from = me.Position + me.Up * (carHeight * 0.5f);
            int mask = 1 << nearest.SceneObject.Layer;
            if (Physics.BoxCast(from, half, me.Forward, out var hit, me.Rotation, absMaxLookahead, mask, QueryTriggerInteraction.Ignore))
            {
                if (hit.Transform is not { } ht)
                {
                    ReportSensorOnce("GetNearestPlayerDistance raycastHit.transform IS NULL");
                    return MathF.Sqrt(best);
                }
                if (ht == nearest || ht.IsChildOf(nearest))
                {
                    stopTimer = 5f;
                    return hit.Distance;
                }
            }
            // Already inside the cast's start: measured along the car instead.
            float along = me.InverseTransformPoint(nearest.Position).Z;
            if (along > 0f && along < absMaxLookahead + halfCarDepth)
            {
                stopTimer = 5f;
                return MathF.Max(0f, along - halfCarDepth);
            }
            return float.MaxValue;
        }
        if (stopTimer > 0f && Vector3.DistanceSquared(info!.Transform.Position, me.Position) < 100f) return 2f;
        return float.MaxValue;
    }

    private void ReportSensorOnce(string text)
    {
        if (reportedSensor) return;
        reportedSensor = true;
        EditorDebugError.AnyError(typeof(TScarsAITraff), text, true);
    }

    /// <summary>
    /// The player, wrecks, and a car nobody drives in traffic (parked, or left by the player) stop the car: none of
    /// them holds lane points the scan would see.
    /// </summary>
    private static bool Stops(SceneObject o, Rigidbody? rb)
    {
        if (o.CompareTag(TagsData.PlayerTag) || o.CompareTag(TagsData.WreckTag)) return true;
        if (rb is null || !rb) return false;
        var ro = rb.SceneObject;
        if (ro.CompareTag(TagsData.PlayerTag) || ro.CompareTag(TagsData.WreckTag)) return true;
        var car = ro.GetComponent<AboutCar>();
        return car.IsAlive() && !(car.AI is TScarsAITraff ai && ai && ai.Enabled && ai.behaviorSelector == AIMode.Traffic);
    }

    private static Transform Root(SceneObject o, Rigidbody? rb) => rb is { } b && b ? b.Transform : o.Transform;

    protected override void OnTriggerStay(Collider other) => Sensed(other.SceneObject, other.AttachedRigidbody, false);

    protected override void OnTriggerExit(Collider other) => Sensed(other.SceneObject, other.AttachedRigidbody, true);

    /// <summary>A thing (its object and body) still in this car's sensor or a trigger since the step before, or gone from it.</summary>
    internal void Sensed(SceneObject o, Rigidbody? rb, bool exit)
    {
        if (exit)
        {
            if (!Stops(o, rb)) return;
            players.Remove(Root(o, rb));
            fullStop = players.Count > 0;
            stopTimer = 5f;
            return;
        }
        if (!myTransform.IsAlive() || !Stops(o, rb)) return;
        var t = Root(o, rb);
        if (t == myTransform) return;
        float lim = MathF.Max(36f, maxLockaheadDistanceFullStop * maxLockaheadDistanceFullStop);
        if (Vector3.DistanceSquared(t.Position, myTransform.Position) < lim && !players.Contains(t))
        {
            players.Add(t);
            fullStop = true;
        }
    }

    /// <summary>
    /// A car pushing on the gas without moving has run into something it cannot see (off the lane, a kerb, a body),
    /// and one that has not got 5 m away from where it was for far longer than a light cycle, with no red light
    /// ahead, is caught in a knot of waits or circling a point it cannot reach: either is taken off the road and
    /// placed again, when the player cannot see it go.
    /// </summary>
    private void WatchProgress()
    {
        float dt = TmngrScr.TimeDeltaTime;
        var pos = myTransform!.Position;
        if (fullStop || emergencyBrake > 0f || Vector3.DistanceSquared(pos, progressAnchor) > ProgressRadius * ProgressRadius)
        {
            progressAnchor = pos;
            pushTimer = standTimer = 0f;
            backs = 0;
            return;
        }
        if (backTimer > 0f) return;
        if (carSpeed < 1f && throttle > 0.2f) pushTimer += dt;
        else if (carSpeed > 3f) pushTimer = 0f;
        standTimer = WaitsForLight() ? 0f : standTimer + dt;
        // Jammed on a kerb or a body at the end of a wide turn: back off a little, wheels the other way, and try again.
        if (pushTimer >= BackAfter && backs < MaxBacks)
        {
            pushTimer = 0f;
            backTimer = BackTime;
            backFrom = pos;
            backs++;
            return;
        }
        if (pushTimer < BackAfter && standTimer < StandLimit) return;
        var sp = TStraffSpawnItN.I;
        if (sp.IsAlive() && carInfo.IsAlive() && sp.Recover(carInfo, pushTimer >= BackAfter)) return;
        pushTimer = standTimer = 0f;
    }

    /// <summary>Held by a red light, directly or through the queue of cars ahead.</summary>
    public bool WaitsForLight()
    {
        var ai = this;
        for (int hop = 0; hop < 30; hop++)
        {
            var nav = ai.NavigateToWaypoints;
            if (!nav.IsAlive()) return false;
            var p = ai.currenPoint;
            if (p.reservationID == 0 || p.reservationID == nav.myID) return false;
            if (p.carwhoReserved is TScarsAITraff next && next && next.NavigateToWaypoints.IsAlive() && next.NavigateToWaypoints!.myID == p.reservationID)
            {
                ai = next;
                continue;
            }
            return true;
        }
        return false;
    }

    private void UpsideDownCheck()
    {
        if (!myTransform.IsAlive()) return;
        float r = myTransform.EulerAngles.Z;
        r = ((r % 360f) + 360f) % 360f;
        if (r > 60f && r < 300f)
        {
            isUpSideDown = true;
            upSideDownTimer += TmngrScr.TimeDeltaTime;
            float limit = TStraffSpawnItN.I.IsAlive() ? TStraffSpawnItN.I!.respawnUpSideDownTime : 2f;
            if (upSideDownTimer > limit && carInfo.IsAlive() && carInfo.LifeControl.IsAlive()) carInfo.LifeControl.SetDamage(200f);
        }
        else
        {
            isUpSideDown = false;
            upSideDownTimer = 0f;
        }
        if (showDebug) Log.Info("Angle:" + r);
    }
}
