using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Keeps a fixed fleet of AI cars on the lanes around its object: places waiting cars on free lane points in a
/// ring around it and takes back the ones that drove too far away, reusing them; destroyed cars come back after
/// their death.
/// </summary>
public sealed class TStraffSpawnItN : Behaviour
{
    public struct PointsIndex
    {
        public int lane;
        public int point;
        public TSLaneInfo lane2;
        public TSPoints point2;
    }

    public const float IncreaseDespawn = 1.2f;

    public static TStraffSpawnItN? I { get => WorldSingleton<TStraffSpawnItN>.Value; set => WorldSingleton<TStraffSpawnItN>.Value = value; }

    public TSmngrN? manager;
    public int countTypeCars;
    public int MaxObjects = 10;
    public float MinRadiusSpawn = 30f, MaxRadiusSpawn = 40f;
    public float RadiusDespawn = 85f;
    public float DespawnTime = 1f, SpawnTime = 10f;
    public bool IsSpawningOnDistance = true, IsDespawningOnDistance = true;
    public float respawnUpSideDownTime = 2f;
    public float despawnTimer = 1f, spawnTimer;
    public float sqrLowDist, sqrHighDist;
    public float sqrDespawnDist, invSqrDespawnDist;
    public float increaseSqrDespawnDist;
    public int countPossiblePoints;
    public List<PointsIndex> possiblePoints = [];
    public List<AboutCar> ActiveObjs = [], DeactiveObjs = [], AllCars = [];
    public int countActiveObjs, countDeactiveObjs;
    public Vector3 prevTargPos, targetPos;
    public Transform thisTrans = null!;

    /// <summary>What the spawner's object follows each frame (the player's controlled object in the game).</summary>
    public Func<Transform?>? Follow;

    protected override void Awake()
    {
        if (!EditorDebugError.KeepFirst(this, I)) return;
        I = this;
    }

    protected override void Start()
    {
        thisTrans = Transform;
        if (!manager.IsAlive()) manager = TSmngrN.Instance;
        var types = new List<int>();
        var ids = StaticCarData.ArrayIndexAccessCars;
        for (int i = ids.Length - 1; i >= 0; i--)
            if (StaticCarData.Cars.TryGetValue(ids[i], out var info) && info.UsedInDefaultTraffic) types.Add(ids[i]);
        countTypeCars = types.Count;
        if (types.Count == 0)
        {
            EditorDebugError.AnyError(typeof(TStraffSpawnItN), "CountCars is null", false);
            Enabled = false;
            return;
        }
        sqrLowDist = MinRadiusSpawn * MinRadiusSpawn;
        sqrHighDist = MaxRadiusSpawn * MaxRadiusSpawn;
        sqrDespawnDist = RadiusDespawn * RadiusDespawn;
        increaseSqrDespawnDist = sqrDespawnDist * IncreaseDespawn;
        invSqrDespawnDist = 1f / sqrDespawnDist;
        int each = MaxObjects / types.Count;
        foreach (int t in types)
            for (int k = 0; k < each; k++) CreateCar(t);
        var rng = Application.Random;
        for (int k = 0; k < MaxObjects % types.Count; k++) CreateCar(types[rng.Next(types.Count)]);
        AllCars.AddRange(DeactiveObjs);
        ReserveRoom();
        targetPos = prevTargPos = thisTrans.Position;
    }

    /// <summary>Makes parked cars of the traffic's kinds, in turn, until the pool holds <paramref name="max"/>; raises the budget to it.</summary>
    internal void GrowPool(int max)
    {
        var ids = StaticCarData.ArrayIndexAccessCars;
        var types = new List<int>();
        for (int i = ids.Length - 1; i >= 0; i--)
            if (StaticCarData.Cars.TryGetValue(ids[i], out var info) && info.UsedInDefaultTraffic) types.Add(ids[i]);
        if (types.Count == 0) return;
        MaxObjects = Math.Max(MaxObjects, max);
        for (int k = 0; ActiveObjs.Count + DeactiveObjs.Count < max && k < 4 * max; k++)
        {
            int before = DeactiveObjs.Count;
            CreateCar(types[k % types.Count]);
            if (DeactiveObjs.Count > before) AllCars.Add(DeactiveObjs[^1]);
        }
        countDeactiveObjs = DeactiveObjs.Count;
        ReserveRoom();
    }

    /// <summary>Room for the whole fleet on either list and for a spawn pass's candidates, so placing and taking back cars allocates nothing.</summary>
    private void ReserveRoom()
    {
        int fleet = Math.Max(MaxObjects, AllCars.Count);
        if (ActiveObjs.Capacity < fleet) ActiveObjs.Capacity = fleet;
        if (DeactiveObjs.Capacity < fleet) DeactiveObjs.Capacity = fleet;
        if (possiblePoints.Capacity < 512) possiblePoints.Capacity = 512;
    }

    private void CreateCar(int registryId)
    {
        var go = StaticCarData.CreateCarByIDAtPosition(registryId, new Vector3(0f, -1000f, 0f), Quaternion.Identity);
        if (go is null) return;
        var car = go.GetComponent<AboutCar>();
        if (!car.IsAlive() || car.AI is not TScarsAITraff ai || car.Navigation is not TsNavN nav)
        {
            EditorDebugError.ComponentIsNull(typeof(TStraffSpawnItN), typeof(TScarsAITraff), false);
            EngineObject.Destroy(go);
            return;
        }
        if (manager.IsAlive()) nav.lanes = manager.lanes;
        ai.brakeSpeeds = new(16);
        // Made now rather than at the car's first outing, so a car let into the street allocates next to nothing.
        ai.Prepare();
        if (car.Controller.IsAlive()) car.Controller.Prepare();
        ai.Enable(false);
        if (car.LifeControl.IsAlive()) car.LifeControl.AddOnAfterDeath(DespawnCar);
        DeactiveObjs.Add(car);
    }

    protected override void Update()
    {
        if (Follow?.Invoke() is { } f && f) thisTrans.Position = f.Position;
        targetPos = thisTrans.Position;
        var (despawn, spawn) = PassTimers.Step(ref despawnTimer, ref spawnTimer, DespawnTime, SpawnTime, targetPos, ref prevTargPos,
            invSqrDespawnDist, TmngrScr.TimeDeltaTime);
        if (despawn && IsDespawningOnDistance) DespawnFar();
        if (!spawn) return;
        if (!IsSpawningOnDistance || ActiveObjs.Count >= MaxObjects) return;
        FindCandidates();
        if (countPossiblePoints == 0) return;
        countActiveObjs = ActiveObjs.Count;
        countDeactiveObjs = DeactiveObjs.Count;
        int n = Math.Min(Math.Max(MaxObjects - countActiveObjs, 0), countDeactiveObjs);
        int j = 0;
        for (int attempt = 0; attempt < n && possiblePoints.Count > 0 && j < DeactiveObjs.Count; attempt++)
        {
            var car = DeactiveObjs[j];
            if (Place(car))
            {
                DeactiveObjs.RemoveAt(j);
                ActiveObjs.Add(car);
            }
            else j++;
        }
        possiblePoints.Clear();
        countPossiblePoints = 0;
    }

    private void DespawnFar()
    {
        for (int i = ActiveObjs.Count - 1; i >= 0; i--)
        {
            var car = ActiveObjs[i];
            if (!car.IsAlive())
            {
                ActiveObjs.RemoveAt(i);
                continue;
            }
            if (IsPlayersCar(car)) continue;
            if (Vector3.DistanceSquared(car.TF.Position, targetPos) <= increaseSqrDespawnDist) continue;
            ActiveObjs.RemoveAt(i);
            TakeOff(car);
        }
    }

    /// <summary>The car the player sits in is never taken off the road under him.</summary>
    private static bool IsPlayersCar(AboutCar car)
    {
        var pc = PlCtrl.I;
        if (pc.IsAlive() && pc.CarControl.IsPlayerCar(car)) return true;
        return car.GO.CompareTag(TagsData.PlayerTag);
    }

    private void TakeOff(AboutCar car)
    {
        if (car.Navigation is TsNavN nav && nav) nav.UnreserveAll(true);
        if (car.AI is TScarsAITraff ai && ai) ai.Enable(false);
        else car.GO.SetActive(false);
        DeactiveObjs.Add(car);
    }

    private void FindCandidates()
    {
        possiblePoints.Clear();
        countPossiblePoints = 0;
        if (!manager.IsAlive()) return;
        var lanes = manager.lanes;
        for (int li = lanes.Length - 1; li >= 0; li--)
        {
            var l = lanes[li];
            var pts = l.points;
            if (l.CountPoints < 4 || pts.Length < 4 || l.totalOcupation > l.trafficDensity) continue;
            for (int k = 1; k < l.CountPoints - 3;)
            {
                int r = k;
                if (pts[k + 3].reservationID != 0) r = k + 3;
                else if (pts[k + 2].reservationID != 0) r = k + 2;
                else if (pts[k + 1].reservationID != 0) r = k + 1;
                if (pts[k].reservationID == 0)
                {
                    float d = Vector3.DistanceSquared(pts[k].point, targetPos);
                    if (d > sqrLowDist && d < sqrHighDist)
                    {
                        possiblePoints.Add(new PointsIndex { lane = li, point = r, lane2 = l, point2 = pts[k] });
                        countPossiblePoints++;
                    }
                }
                k = r + 1;
            }
        }
    }

    private bool Place(AboutCar car)
    {
        int pick = Application.Random.Next(possiblePoints.Count);
        if (!PlaceOn(car, possiblePoints[pick])) return false;
        possiblePoints.RemoveAt(pick);
        countPossiblePoints = possiblePoints.Count;
        return true;
    }

    /// <summary>
    /// True when a car moving across to the lane beside stands over the spot: it lets go of the points of its old
    /// lane while its body still covers them or is about to, and a car woken there sinks into it.
    /// </summary>
    private bool BodyOn(AboutCar car, Vector3 spot, float depth)
    {
        foreach (var other in ActiveObjs)
        {
            if (other == car || !other.IsAlive() || !other.GO.ActiveSelf) continue;
            if (other.Navigation is not TsNavN n || !(n.changingLane || n.overTaking)) continue;
            float reach = 0.45f * (depth + (other.AI is TScarsAITraff o ? o.carDepth : depth));
            // Where it stands and where it will be in the next second and a half: it drives on over the spot.
            var a = other.TF.Position;
            var ab = (other.RB.IsAlive() ? other.RB!.Velocity : Vector3.Zero) * 1.5f;
            ab.Y = 0f;
            var ap = spot - a;
            ap.Y = 0f;
            float t = ab.LengthSquared() < 1e-4f ? 0f : Math.Clamp(Vector3.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector3.DistanceSquared(ap, ab * t) < reach * reach && MathF.Abs(spot.Y - a.Y) < 3f) return true;
        }
        return false;
    }

    /// <summary>Puts a waiting car on the road at a candidate's stretch of lane; false when the stretch is not free.</summary>
    internal bool PlaceOn(AboutCar car, PointsIndex cand)
    {
        if (car.AI is not TScarsAITraff ai || car.Navigation is not TsNavN nav) return false;
        int p = cand.point;
        var pts = cand.lane2.points;
        int count = cand.lane2.CountPoints;
        float s = p >= 1 ? pts[p - 1].distanceToNextPoint - pts[p].distanceToNextPoint : 0f;
        int i = 0;
        while (s < ai.carDepth)
        {
            if (p + i >= count - 1 || pts[p + i].reservationID != 0) return false;
            s += pts[p + i].distanceToNextPoint;
            i++;
        }
        // The loop looked at the points it stepped over; the one it stopped on is held too.
        if (pts[p + i].reservationID != 0) return false;
        int mid = p + i / 2;
        var from = pts[mid].point;
        if (BodyOn(car, from - new Vector3(0f, 0.1f, 0f), ai.carDepth)) return false;
        var heading = pts[Math.Min(mid + 1, count - 1)].point - from;
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-6f) heading = Vector3.UnitZ;
        heading = Vector3.Normalize(heading);
        var t = car.TF;
        t.Rotation = MathX.LookRotation(heading);
        t.Position = from - new Vector3(0f, 0.1f, 0f) - heading;
        // Off the road the car stood asleep; it wakes on the lane, standing still.
        ai.Enable(true);
        if (car.RB.IsAlive())
        {
            car.RB.Position = t.Position;
            car.RB.Rotation = t.Rotation;
            car.RB.Velocity = Vector3.Zero;
            car.RB.AngularVelocity = Vector3.Zero;
        }
        ai.ResetToTraffic();
        var ctrl = car.Controller;
        if (ctrl.IsAlive())
        {
            ctrl.repairNow = true;
            ctrl.reverseGear = false;
        }
        nav.UnreserveAll(true);
        for (int k = p; k <= p + i; k++) nav.HoldAndQueue(pts[k], null);
        nav.currentWaypoint = p + i;
        nav.currentLane = cand.lane;
        nav.currentWaypointOnCar = p;
        nav.waypoints = nav.lastWaypoints = pts;
        ai.brakeSpeeds.Clear();
        ai.currentConnector = null;
        ai.lane = 0;
        ai.previousWaypointCurve = p + i + 1;
        ai.currenPoint = pts[p + i];
        ai.nextPathIndex = 0;
        ai.changeLaneTime = ai.Now;
        nav.SetDefault();
        nav.Occupy(cand.lane);
        if (car.Details.IsAlive()) car.Details.ChangeRandomColor();
        return true;
    }

    /// <summary>The car-life end-of-death handler: the destroyed car waits to be placed again.</summary>
    public void DespawnCar(SceneObject go)
    {
        var car = go.GetComponent<AboutCar>();
        if (car.IsAlive()) DespawnCar(car);
    }

    public void DespawnCar(AboutCar car)
    {
        if (!ActiveObjs.Remove(car)) return;
        TakeOff(car);
    }

    /// <summary>
    /// Takes a car that cannot go on off the road, to be placed again; never the player's car nor one within the
    /// spawn ring's inner radius, where the player would see it vanish.
    /// </summary>
    public bool Recover(AboutCar car, bool pushing)
    {
        if (IsPlayersCar(car)) return false;
        if (!RecoveryOn)
        {
            RecoveryWanted++;
            return false;
        }
        if (Vector3.DistanceSquared(car.TF.Position, targetPos) < sqrLowDist) return false;
        if (!ActiveObjs.Remove(car)) return false;
        OnRecover?.Invoke(car, pushing);
        TakeOff(car);
        if (pushing) RecoveredPushing++;
        else RecoveredWaiting++;
        return true;
    }

    /// <summary>Off, a car that cannot go on stays where it is and is only counted in <see cref="RecoveryWanted"/> (the soaks measure knots this way).</summary>
    public bool RecoveryOn = true;
    public int RecoveryWanted;

    /// <summary>Cars taken off the road because they pushed on the gas without moving, or waited too long.</summary>
    public int RecoveredPushing, RecoveredWaiting;

    /// <summary>Told of each car about to be taken off the road by <see cref="Recover"/> (the soak notes why).</summary>
    public Action<AboutCar, bool>? OnRecover;

    /// <summary>Switches the traffic on or off; off takes every car off the road at once.</summary>
    public void ActiveAllCars(bool state, bool force = false)
    {
        Enabled = state;
        if (state) return;
        for (int i = ActiveObjs.Count - 1; i >= 0; i--)
        {
            var car = ActiveObjs[i];
            ActiveObjs.RemoveAt(i);
            if (car.IsAlive()) TakeOff(car);
        }
    }
}
