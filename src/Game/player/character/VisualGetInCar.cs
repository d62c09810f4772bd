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
            ai.SetTarget(seatTarget);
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
