using System.Numerics;
using Engine;

namespace Game;

/// <summary>The car's doors and seats, passengers, size, body paint and police flag.</summary>
public sealed class CarDetails : VechDetN
{
    public int ID;
    public MeshRenderer? ModelRenderer;
    public Transform[] Doors = [];
    public int Seats = 4;
    public bool Police;
    public bool policeCar;
    public bool InitColor;

    public event Action<bool>? OnChangeChasePlayer;

    private VehicleLife? life;

    public bool isCopCar
    {
        get => policeCar;
        set
        {
            policeCar = value;
            if (!value) OnChangeChasePlayer?.Invoke(false);
        }
    }

    protected override void Awake()
    {
        thisVehInfo = GetComponent<VechInfN>();
        if (thisVehInfo.IsAlive() && !thisVehInfo.isInit) thisVehInfo.Init();
        Passengers = [];
        if (ModelRenderer.IsAlive()) ModelMaterial = ModelRenderer.Material;
        SizeVeh = CarSize(Transform).Size;
        life = GetComponent<VehicleLife>();
        if (life.IsAlive()) life.AddOnDeath(OnCarDeath);
    }

    protected override void OnDestroy()
    {
        if (life.IsAlive()) life.RemoveOnDeath(OnCarDeath);
    }

    protected override void Start()
    {
        if (!InitColor) ChangeRandomColor();
    }

    protected override void OnDisable()
    {
        chasing = false;
        if (Police) OnChangeChasePlayer?.Invoke(false);
    }

    private void OnCarDeath(SceneObject _) => KillAllPassengers();

    public override bool TryGetEntrance(Transform character, out Transform? door)
    {
        door = GetEntrance(character);
        return door is not null;
    }

    public override Transform? GetEntrance(Transform character)
    {
        if (Doors.Length == 0) return null;
        var p = character.Position;
        if (PlScrN.Info.IsAlive() && PlScrN.Info.TF == character)
        {
            if (Doors.Length < 2 || !Doors[1].IsAlive()) return Doors[0];
            return Vector3.DistanceSquared(Doors[0].Position, p) < Vector3.DistanceSquared(Doors[1].Position, p) ? Doors[0] : Doors[1];
        }
        if (Passengers.Count >= Seats) return null;
        Transform? best = null;
        float bestD = float.MaxValue;
        for (int i = Passengers.Count; i < Math.Min(Seats, Doors.Length); i++)
        {
            if (!Doors[i].IsAlive()) continue;
            float d = Vector3.DistanceSquared(Doors[i].Position, p);
            if (d < bestD) { bestD = d; best = Doors[i]; }
        }
        return best;
    }

    public override bool ExitPass(SceneObject passenger, bool force) => ExitPassenger(passenger, 0, force);

    public bool ExitPassenger(SceneObject passenger, int door, bool force)
    {
        GetExit(Math.Min(door, Doors.Length - 1), out var position);
        return RemovePassenger(passenger, position);
    }

    /// <summary>
    /// The place beside a door where a passenger gets out: straight out sideways from the door, or from another door
    /// when that side is blocked. The ray starts on the car's centre line level with the door, in the car's own frame,
    /// so a car facing any way finds its sides.
    /// </summary>
    public bool GetExit(int door, out Vector3 position)
    {
        var t = Transform;
        var offset = t.Right * (SizeVeh.X * 0.5f + 0.5f);
        if (Doors.Length == 0)
        {
            position = t.Position - offset;
            return true;
        }
        door = Math.Clamp(door, 0, Doors.Length - 1);
        int mask = ~(1 << 2);
        var origin = Origin(door);
        if (Blocked(origin, Sign(door) * offset, mask))
        {
            for (int i = Doors.Length - 1; i >= 1; i--)
            {
                origin = Origin(i);
                if (!Blocked(origin, Sign(i) * offset, mask)) { door = i; break; }
                if (i == 1) door = 0;
            }
        }
        position = origin + offset * Sign(door);
        return true;
    }

    private Vector3 Origin(int door)
    {
        var t = Transform;
        var d = Doors[door].IsAlive() ? t.InverseTransformPoint(Doors[door].Position) : Vector3.Zero;
        return t.TransformPoint(new Vector3(0f, d.Y, d.Z));
    }

    private static float Sign(int door) => door % 2 == 0 ? -1f : 1f;

    private bool Blocked(Vector3 origin, Vector3 way, int mask)
    {
        var dir = MathX.NormalizedOrZero(way);
        // The car's own body is in the way of every ray from its middle; only what lies beyond the car counts.
        foreach (var hit in Physics.RaycastAll(origin, dir, way.Length() + 1f, mask, QueryTriggerInteraction.Ignore))
        {
            if (hit.Collider is not { } c) continue;
            if (c.Transform.IsChildOf(Transform)) continue;
            var rbHit = c.AttachedRigidbody;
            if (rbHit is not null && rbHit.SceneObject == SceneObject) continue;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Everyone inside dies or is put out. Works on a copy of the list and drops each entry whatever its get-out does,
    /// so a passenger who cannot leave never keeps the loop going.
    /// </summary>
    public void KillAllPassengers() => EmptyCar((p, about) =>
    {
        var health = about.IsAlive() ? about.LifeControl : null;
        if (!health.IsAlive() || health.Immortal || health.isInvulnerable || !health.isLived) return;
        // Its death takes it out through its own get-out step.
        health.TakeDamage(1000, false, (SceneObject?)null);
    });

    /// <summary>Everyone gets out (missions).</summary>
    public void KickAllPassengers() => EmptyCar((p, about) =>
    {
        if (about.IsAlive() && about.GetCarControl.IsAlive()) about.GetCarControl.GetOutOfVehicle();
    });

    /// <summary>Each passenger in boarding order meets <paramref name="first"/>; whoever is still inside then is set down at the next door.</summary>
    private void EmptyCar(Action<SceneObject, CharAbout?> first)
    {
        var snapshot = Passengers.ToArray();
        int door = 0;
        foreach (var p in snapshot)
        {
            if (!Passengers.Contains(p)) continue;
            if (p) first(p, p.GetComponent<CharAbout>());
            if (Passengers.Contains(p)) PutOutAtNextDoor(p, ref door);
        }
        Passengers.Clear();
    }

    private void PutOutAtNextDoor(SceneObject p, ref int door)
    {
        int count = Math.Max(1, Doors.Length);
        GetExit(door % count, out var at);
        door++;
        Passengers.Remove(p);
        if (!p) return;
        var about = p.GetComponent<CharAbout>();
        if (about.IsAlive() && about.GetCarControl.IsAlive())
        {
            // A character's own get-out failed or never ran: set it down and show it here.
            about.GetCarControl.ForgetVehicle();
            p.Transform.SetParent(null, true);
            p.Transform.SetPositionAndRotation(new Vector3(at.X, Transform.Position.Y, at.Z), Quaternion.Identity);
            p.SetActive(true);
            return;
        }
        PlaceOut(p, at);
    }

    public void ChangeRandomColor()
    {
        if (StaticCarData.GetRandomColorCarByID(ID, out var c) && ModelMaterial is not null) ModelMaterial.Color = c;
        InitColor = true;
    }

    public override void SetColor(Color color)
    {
        if (StaticCarData.IsColorByID(ID) && ModelMaterial is not null) ModelMaterial.Color = color;
        InitColor = true;
    }

    protected override void Update()
    {
        if (Police && CopLevel() > 0)
        {
            chasing = true;
            OnChangeChasePlayer?.Invoke(true);
        }
        else if (chasing)
        {
            // The stars ran out: the chase ends once, not every frame.
            chasing = false;
            OnChangeChasePlayer?.Invoke(false);
        }
        if (Police) Beacons();
    }

    private bool chasing;
    private MeshRenderer? beaconRed, beaconBlue;
    private int beaconPhase = -1;
    private bool beaconsFound;

    /// <summary>How long one of the roof lights stays lit before the other takes over, while the police want the player.</summary>
    public const float BeaconFlashSeconds = 0.25f;

    /// <summary>The roof lights: both dim on patrol; in a chase red and blue in turn.</summary>
    private void Beacons()
    {
        if (!beaconsFound)
        {
            beaconsFound = true;
            foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                if (r.SceneObject.Name == "LightRed") beaconRed = r;
                else if (r.SceneObject.Name == "LightBlue") beaconBlue = r;
        }
        if (!beaconRed.IsAlive() || !beaconBlue.IsAlive()) return;
        int phase = chasing ? 1 + (int)(Clock.Time / BeaconFlashSeconds) % 2 : 0;
        if (phase == beaconPhase) return;
        beaconPhase = phase;
        beaconRed!.SharedMaterial = phase == 1 ? CarModels.BeaconRed : CarModels.BeaconRedDim;
        beaconBlue!.SharedMaterial = phase == 2 ? CarModels.BeaconBlue : CarModels.BeaconBlueDim;
    }

    /// <summary>The police wanted level, from the police when they are in the game.</summary>
    private static readonly WorldStatic<Func<int>?> wantedLevelSlot = new();
    public static Func<int>? WantedLevel { get => wantedLevelSlot.Value; set => wantedLevelSlot.Value = value; }
    private static int CopLevel() => WantedLevel?.Invoke() ?? 0;

    /// <summary>The box of the car's colliders in its own frame, always holding its pivot.</summary>
    public static Bounds CarSize(Transform car)
    {
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        var inv = Quaternion.Inverse(car.Rotation);
        foreach (var c in car.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (c is WheelCollider || !c.SceneObject.ActiveInHierarchy) continue;
            foreach (var corner in LocalCorners(c))
                b = b.Encapsulate(Vector3.Transform(c.Transform.TransformPoint(corner) - car.Position, inv));
        }
        return b;
    }

    private static IEnumerable<Vector3> LocalCorners(Collider c)
    {
        Vector3 centre, half;
        switch (c)
        {
            case BoxCollider box: centre = box.Center; half = box.Size * 0.5f; break;
            case SphereCollider s: centre = s.Center; half = new Vector3(s.Radius); break;
            case CapsuleCollider cap: centre = cap.Center; half = new Vector3(cap.Radius, cap.Height * 0.5f, cap.Radius); break;
            default: yield break;
        }
        for (int i = 0; i < 8; i++)
            yield return centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
    }
}
