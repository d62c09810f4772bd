/*
 * Publishes the player's component cache and the transform that currently stands for the player,
 * and fills PlayerLink's delegates from them. Awake does the publishing; Start then subscribes to
 * the enter and exit events of the vehicle control found in the cache, whose handlers switch the
 * transform between car and player. OnDestroy removes that subscription.
 */
using Engine;

namespace Game;

/// <summary>The player locator: the player's component cache and the object that stands for the player in the world.</summary>
public sealed class PlScrN : Behaviour
{
    private static readonly WorldStatic<CharAbout?> infoSlot = new();
    public static CharAbout? Info { get => infoSlot.Value; set => infoSlot.Value = value; }

    /// <summary>The player's transform, or the car's while the player sits in one.</summary>
    private static readonly WorldStatic<Transform?> currentObjectPlayerControlSlot = new();
    public static Transform? CurrentObjectPlayerControl { get => currentObjectPlayerControlSlot.Value; set => currentObjectPlayerControlSlot.Value = value; }

    private static readonly WorldStatic<Action<bool>?> activeSlot = new();
    public static event Action<bool>? Active { add => activeSlot.Value += value; remove => activeSlot.Value -= value; }

    public Transform? curParent;

    protected override void Awake()
    {
        var cache = GetComponent<CharAbout>();
        // The cache's own Awake may not have run yet, so it is filled here before Info exposes it.
        if (cache is not null && !cache.isInit) cache.Init();
        Info = cache;
        CurrentObjectPlayerControl = Transform;
        curParent = Transform.Parent;
        // The delegates read the slots when called, so a later change of car or cache needs no new
        // assignment.
        PlayerLink.ControlledObject = static () => CurrentObjectPlayerControl;
        PlayerLink.HasDamager = static () => Info is not null && Info.DamagerControl;
        PlayerLink.Life = static () => Info.IsAlive() && Info.LifeControl is { } h ? (h.HP, h.Health, h.ARMOR, h.Armor) : null;
    }

    /// <summary>
    /// Remembers the object Start subscribed to, so OnDestroy unsubscribes from that same one even
    /// if Info has changed since.
    /// </summary>
    private VisualGetInCar? carEntry;

    protected override void Start()
    {
        var g = Info.IsAlive() ? Info.GetCarControl : null;
        if (!g.IsAlive()) return;
        carEntry = g;
        g.InVehicle += OnSeatVehicleHandle;
        g.OutVehicle += OnExitVehicleHandle;
    }

    protected override void OnDestroy()
    {
        if (carEntry is null) return;
        carEntry.InVehicle -= OnSeatVehicleHandle;
        carEntry.OutVehicle -= OnExitVehicleHandle;
    }

    private void OnSeatVehicleHandle(VechInfN v) => OnSeatVehicle(v.IsAlive() ? v.TF : null);
    private void OnExitVehicleHandle(VechInfN v) => OnExitVehicle();

    protected override void OnEnable() => activeSlot.Value?.Invoke(true);

    protected override void OnDisable() => activeSlot.Value?.Invoke(false);

    /// <summary>The player sat down in a vehicle: it now stands for the player.</summary>
    public void OnSeatVehicle(Transform? vehicle)
    {
        // A null vehicle leaves the current object as it was.
        if (vehicle) CurrentObjectPlayerControl = vehicle;
    }

    public void OnExitVehicle()
    {
        CurrentObjectPlayerControl = Transform;
        Transform.SetParent(curParent, true);
    }
}
