using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A character's use of cars: looks for an enterable car nearby, walks to one of its doors under the navigation
/// driver, sits in (hidden and carried by the car) and gets out beside a free door.
/// </summary>
public class VisualGetInCar : Behaviour
{
    public enum GetVehicleMode { None = 0, Detect = 1, Seat = 2 }

    public const float defaultTimeSeat = 1f;
    /// <summary>Close enough to the door to sit in, whatever the navigation driver says.</summary>
    public const float DoorReach = 1.5f;

    public float SquareDistanceToBrake = 100f;
    public float DetectRadius = 2f;
    public float TimeBetweenDetect = 0.5f;
    public Transform? seatTarget;
    public CharAbout? characterInfo;
    public float detectTime;
    public VechInfN? curVeh;
    public VechInfN? targetVeh;
    public bool CharInVeh;
    private GetVehicleMode mode = GetVehicleMode.None;
    private VehicleLife? watchedLife;
    private ImprovedAICharacterControl? walkDriver;
    /// <summary>Where the walk to the door heads now: the door, or a corner beside the car's body on the way to it.</summary>
    private Transform? wayMark;
    private Bounds carBody;
    private readonly Collider[] hits = new Collider[64];

    public event Action? EndSeat;
    public event Action? BrakeSeat;
    public event Action<VechInfN?>? SetVehicle;
    public event Action<VechInfN>? InVehicle;
    public event Action<VechInfN>? OutVehicle;

    public bool CharInVehicle => CharInVeh;

    protected override void Awake()
    {
        characterInfo = GetComponent<CharAbout>();
        if (mode == GetVehicleMode.None) Enabled = false;
    }

    public GetVehicleMode Mode
    {
        get => mode;
        set
        {
            if (value == mode) return;
            if (mode == GetVehicleMode.Seat) UndoWalk();
            mode = value;
            switch (value)
            {
                case GetVehicleMode.None:
                    Enabled = false;
                    break;
                case GetVehicleMode.Detect:
                    Enabled = true;
                    detectTime = 0f;
                    break;
                case GetVehicleMode.Seat:
                    Enabled = true;
                    detectTime = defaultTimeSeat;
                    BeginWalk();
                    break;
            }
        }
    }

    private void BeginWalk()
    {
        var ai = characterInfo.IsAlive() ? characterInfo.AI : null;
        if (ai.IsAlive())
        {
            walkDriver = ai;
            ai.WasReachedTarget += OnReached;
            ai.WasStopped += Abort;
            ai.WasDeactive += Abort;
            if (!ai.IsActive) ai.Active(true);
            ai.SetTarget(WayMark());
        }
        var move = characterInfo.IsAlive() ? characterInfo.MoveControl : null;
        if (move.IsAlive()) move.WasFallBack += Abort;
        var health = characterInfo.IsAlive() ? characterInfo.LifeControl : null;
        if (health.IsAlive()) health.OnDeath += OnCharacterDeath;
        watchedLife = targetVeh.IsAlive() ? targetVeh.LifeControlVehicle : null;
        if (watchedLife.IsAlive()) watchedLife.AddOnDeath(OnTargetDeath);
    }

    private void UndoWalk()
    {
        var ai = walkDriver;
        walkDriver = null;
        if (ai.IsAlive())
        {
            ai.WasReachedTarget -= OnReached;
            ai.WasStopped -= Abort;
            ai.WasDeactive -= Abort;
            if (ai.IsActive && ai.IsActiveAndEnabled) ai.Stop();
        }
        var move = characterInfo.IsAlive() ? characterInfo.MoveControl : null;
        if (move.IsAlive()) move.WasFallBack -= Abort;
        var health = characterInfo.IsAlive() ? characterInfo.LifeControl : null;
        if (health.IsAlive()) health.OnDeath -= OnCharacterDeath;
        if (watchedLife.IsAlive()) watchedLife.RemoveOnDeath(OnTargetDeath);
        watchedLife = null;
    }

    private void OnCharacterDeath(SceneObject _) => Abort();
    private void OnTargetDeath(SceneObject _) => Abort();

    private void OnReached()
    {
        if (mode != GetVehicleMode.Seat) return;
        if (OnTheWay())
        {
            // A corner of the way round the car: on to the next one or the door.
            PlaceWayMark();
            if (walkDriver.IsAlive()) walkDriver.Move();
            return;
        }
        // Leave the walk first: its handlers go before the character is hidden in the car.
        Mode = GetVehicleMode.None;
        EndSeatInVehicle();
    }

    private void Abort()
    {
        if (mode != GetVehicleMode.Seat) return;
        Mode = GetVehicleMode.None;
        BrakeSeat?.Invoke();
    }

    public void BeginDetectVehicle()
    {
        if (!CharInVeh) Mode = GetVehicleMode.Detect;
    }

    public void DisableDetect() => Mode = GetVehicleMode.None;

    protected override void Update()
    {
        float dt = TmngrScr.TimeDeltaTime;
        switch (mode)
        {
            case GetVehicleMode.None:
                Enabled = false;
                break;
            case GetVehicleMode.Seat:
                if (!targetVeh.IsAlive() || !targetVeh.SceneObject.ActiveInHierarchy) { Abort(); return; }
                if (seatTarget.IsAlive() && HorizontalDistanceSquared(Transform.Position, seatTarget.Position) <= DoorReach * DoorReach)
                {
                    OnReached();
                    return;
                }
                PlaceWayMark();
                if (detectTime <= 0f)
                {
                    detectTime = defaultTimeSeat;
                    if (SquareDistanceToBrake > 0f && Vector3.DistanceSquared(Transform.Position, targetVeh.TF.Position) > SquareDistanceToBrake) Abort();
                }
                else detectTime -= dt;
                break;
            case GetVehicleMode.Detect:
                if (detectTime <= 0f)
                {
                    detectTime = TimeBetweenDetect;
                    Search();
                }
                else detectTime -= dt;
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (wayMark.IsAlive()) Destroy(wayMark.SceneObject);
    }

    /// <summary>The mark the walk follows, on the first corner of the way to the door; the door itself without a car.</summary>
    private Transform? WayMark()
    {
        if (!seatTarget.IsAlive() || !targetVeh.IsAlive()) return seatTarget;
        if (!wayMark.IsAlive()) wayMark = new SceneObject("WayToDoor").Transform;
        carBody = CarDetails.CarSize(targetVeh.TF);
        PlaceWayMark();
        return wayMark;
    }

    private bool OnTheWay() => wayMark.IsAlive() && seatTarget.IsAlive() && HorizontalDistanceSquared(wayMark.Position, seatTarget.Position) > 1e-6f
        && HorizontalDistanceSquared(Transform.Position, seatTarget.Position) > DoorReach * DoorReach;

    private void PlaceWayMark()
    {
        if (!wayMark.IsAlive() || !seatTarget.IsAlive() || !targetVeh.IsAlive()) return;
        var cld = characterInfo.IsAlive() ? characterInfo.CLD : null;
        float radius = cld.IsAlive() ? cld.Radius : 0.3f;
        var car = targetVeh.TF;
        float turned = walkDriver.IsAlive() ? walkDriver.StoppingDistance + 0.1f : 0.3f;
        wayMark.Position = WayAround(Transform.Position, seatTarget.Position, car.Position, car.Rotation, carBody, radius, turned);
    }

    /// <summary>
    /// The next point of a walk from <paramref name="from"/> to <paramref name="door"/> past a car's body (its bounds in
    /// the car's frame): the door when the straight way there keeps <paramref name="clearance"/> off the body, else the
    /// corner, a little further out, that makes the shortest way round. A corner within <paramref name="turned"/> counts as passed.
    /// </summary>
    public static Vector3 WayAround(Vector3 from, Vector3 door, Vector3 carPosition, Quaternion carRotation, Bounds body, float clearance, float turned)
    {
        var inv = Quaternion.Inverse(carRotation);
        var p = Flat(Vector3.Transform(from - carPosition, inv), body);
        var d = Flat(Vector3.Transform(door - carPosition, inv), body);
        var half = new Vector2(body.Extents.X, body.Extents.Z);
        // A door that sits within the clearance still has to be reachable.
        var keep = half + new Vector2(Inside(d, half + new Vector2(clearance)) ? 0f : clearance);
        var round = keep + new Vector2(0.3f);
        Span<Vector2> corners = [new(-round.X, -round.Y), new(round.X, -round.Y), new(-round.X, round.Y), new(round.X, round.Y)];
        // A walker at a corner counts as standing on it: the way goes on from there.
        int at = -1;
        for (int i = 0; i < 4; i++) if (Vector2.DistanceSquared(p, corners[i]) < turned * turned) { at = i; p = corners[i]; }
        if (!Crosses(p, d, keep)) return door;
        bool inside = Inside(p, keep);
        int best = -1;
        float bestLength = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            if (i == at || (!inside && Crosses(p, corners[i], keep))) continue;
            float length = Vector2.Distance(p, corners[i]) + ToDoor(corners, i, d, keep);
            if (length < bestLength) { bestLength = length; best = i; }
        }
        if (best < 0) return door;
        var local = new Vector3(corners[best].X + body.Center.X, 0f, corners[best].Y + body.Center.Z);
        var way = carPosition + Vector3.Transform(local, carRotation);
        return new Vector3(way.X, door.Y, way.Z);
    }

    // From a corner to the door: straight, or by one more corner round the body.
    private static float ToDoor(ReadOnlySpan<Vector2> corners, int from, Vector2 door, Vector2 keep)
    {
        var c = corners[from];
        if (!Crosses(c, door, keep)) return Vector2.Distance(c, door);
        float best = float.MaxValue;
        for (int i = 0; i < corners.Length; i++)
        {
            if (i == from || Crosses(c, corners[i], keep) || Crosses(corners[i], door, keep)) continue;
            best = MathF.Min(best, Vector2.Distance(c, corners[i]) + Vector2.Distance(corners[i], door));
        }
        return best;
    }

    private static Vector2 Flat(Vector3 local, Bounds body) => new(local.X - body.Center.X, local.Z - body.Center.Z);

    private static bool Inside(Vector2 p, Vector2 half) => MathF.Abs(p.X) < half.X && MathF.Abs(p.Y) < half.Y;

    /// <summary>Whether the segment a-b passes through the open rectangle of half sizes <paramref name="half"/> round the origin.</summary>
    private static bool Crosses(Vector2 a, Vector2 b, Vector2 half)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 2; axis++)
        {
            float s = axis == 0 ? a.X : a.Y, v = axis == 0 ? d.X : d.Y, h = axis == 0 ? half.X : half.Y;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (MathF.Abs(s) >= h) return false;
                continue;
            }
            float ta = (-h - s) / v, tb = (h - s) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 >= t1) return false;
        }
        return true;
    }

    private static float HorizontalDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>The nearest enterable car whose colliders reach within <see cref="DetectRadius"/>.</summary>
    public void Search()
    {
        var p = Transform.Position;
        int n = Physics.OverlapSphereNonAlloc(p, DetectRadius, hits);
        VechInfN? best = null;
        float bestD = float.MaxValue;
        for (int i = n - 1; i >= 0; i--)
        {
            var c = hits[i];
            if (c is WheelCollider) continue;
            var h = c.SceneObject.GetComponent<VechInfN>();
            if (!h.IsAlive() || !h.DetailsVehicle.IsAlive() || h.DetailsVehicle.BlockSeat) continue;
            float d = Vector3.DistanceSquared(h.Transform.Position, p);
            if (d < bestD) { bestD = d; best = h; }
        }
        Array.Clear(hits, 0, n);
        SetTarget(best);
    }

    private void SetTarget(VechInfN? v)
    {
        if (v == targetVeh) return;
        targetVeh = v;
        SetVehicle?.Invoke(v);
    }

    public bool SeatInVehicle(VechInfN? vehicle)
    {
        if (CharInVeh) return false;
        if (vehicle is not null) SetTarget(vehicle);
        if (mode == GetVehicleMode.Seat || !targetVeh.IsAlive()) return false;
        var details = targetVeh.DetailsVehicle;
        if (!details.IsAlive() || details.BlockSeat) return false;
        if (!details.TryGetEntrance(Transform, out var door)) return false;
        seatTarget = door;
        Mode = GetVehicleMode.Seat;
        return true;
    }

    public bool ForceSeatInVehicle(VechInfN? vehicle)
    {
        if (CharInVeh) return false;
        if (vehicle is not null) SetTarget(vehicle);
        if (!targetVeh.IsAlive() || !targetVeh.DetailsVehicle.IsAlive() || targetVeh.DetailsVehicle.BlockSeat) return false;
        if (mode == GetVehicleMode.Seat) Mode = GetVehicleMode.None;
        return EndSeatInVehicle();
    }

    public bool EndSeatInVehicle()
    {
        if (!targetVeh.IsAlive() || !targetVeh.DetailsVehicle.IsAlive()) return false;
        if (!targetVeh.DetailsVehicle.AddPassenger(SceneObject)) return false;
        CharInVeh = true;
        curVeh = targetVeh;
        if (mode != GetVehicleMode.None) Mode = GetVehicleMode.None;
        InVehicle?.Invoke(curVeh);
        EndSeat?.Invoke();
        return true;
    }

    public void StopSeatInVehicle()
    {
        if (mode == GetVehicleMode.Seat) Abort();
    }

    public virtual void GetOutOfVehicle()
    {
        var veh = curVeh;
        if (veh.IsAlive() && veh.DetailsVehicle.IsAlive() && veh.DetailsVehicle.ExitPass(SceneObject, false))
        {
            Transform.SetParent(null, true);
            if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
            curVeh = null;
            CharInVeh = false;
            if (targetVeh is not null) SetTarget(null);
            OutVehicle?.Invoke(veh);
            return;
        }
        if (CharInVeh) ForgetVehicle();
    }

    /// <summary>Leaves the car without a word: its seat is lost (a failed get-out, a car that is gone).</summary>
    public void ForgetVehicle()
    {
        CharInVeh = false;
        curVeh = null;
        targetVeh = null;
        Transform.SetParent(null, true);
    }
}
