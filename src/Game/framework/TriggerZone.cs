using Engine;

namespace Game;

/// <summary>
/// Links the stock zone conditions to the player and the player's car. The car-use controller
/// sets the car test when cars come; until then no car counts as the player's.
/// </summary>
public static class TriggerZoneLinks
{
    /// <summary>The player's body object.</summary>
    private static readonly WorldStatic<Func<SceneObject?>> playerBodySlot = new(() => DefaultPlayerBody);
    public static Func<SceneObject?> PlayerBody { get => playerBodySlot.Value; set => playerBodySlot.Value = value; }

    public static SceneObject? DefaultPlayerBody() => PlScrN.Info is { } info && info ? info.SceneObject : null;

    /// <summary>Whether a car handle is the car the player uses.</summary>
    private static readonly WorldStatic<Func<IVehicleHandle, bool>> isPlayerCarSlot = new(() => _ => false);
    public static Func<IVehicleHandle, bool> IsPlayerCar { get => isPlayerCarSlot.Value; set => isPlayerCarSlot.Value = value; }
}

/// <summary>What a zone needs of a car's handle; the car handle component implements it.</summary>
public interface IVehicleHandle
{
    SceneObject SceneObject { get; }
}

public interface IContactEnter
{
    event Action? Enter;
    void Active(bool state);
}

public enum TypeEnterTriggerZone { Player = 0, PlayerCar = 1, PlayerOrPlayerCar = 2, Unique = 3 }

/// <summary>A trigger volume with one occupant at a time, chosen by <see cref="Conditions"/>.</summary>
public abstract class TriggerElement : Behaviour
{
    public enum TriggerZoneState { Exit = 0, Enter = 1 }

    public Func<SceneObject, bool>? Conditions;
    public TriggerZoneState state = TriggerZoneState.Exit;
    public SceneObject? triggerObject;

    public virtual void EnterToTrigger(SceneObject sender) { }
    public virtual void ExitFromTrigger() { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Conditions is null)
        {
            EditorDebugError.ObjectIsNull(GetType(), "Conditions", true);
            return;
        }
        var candidate = other.SceneObject;
        if (state == TriggerZoneState.Exit && Conditions(candidate))
        {
            state = TriggerZoneState.Enter;
            triggerObject = candidate;
            EnterToTrigger(candidate);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Conditions is null)
        {
            EditorDebugError.ObjectIsNull(GetType(), "Conditions", true);
            return;
        }
        // Any accepted object leaving ends the occupancy, not only the occupant.
        if (state == TriggerZoneState.Enter && Conditions(other.SceneObject))
        {
            state = TriggerZoneState.Exit;
            triggerObject = null;
            ExitFromTrigger();
        }
    }

    protected override void Update()
    {
        if (state == TriggerZoneState.Enter && (!triggerObject.IsAlive() || !triggerObject.ActiveSelf))
        {
            state = TriggerZoneState.Exit;
            triggerObject = null;
            ExitFromTrigger();
        }
    }
}

/// <summary>A zone for the player, the player's car, either, or the owner's own test, with a marker that hides while occupied.</summary>
public class TriggerZone : TriggerElement, IContactEnter
{
    public TypeEnterTriggerZone typeTriggerZone = TypeEnterTriggerZone.Player;
    public Transform? TF;
    public bool OffVisual = true;
    public SceneObject? Visual;
    public Func<SceneObject, bool>? ConditionsUnique;

    public event Action? Enter;
    public event Action? Exit;
    public event Action<SceneObject>? EnterSender;

    public TypeEnterTriggerZone TypeTriggerZone
    {
        get => typeTriggerZone;
        set
        {
            typeTriggerZone = value;
            switch (value)
            {
                case TypeEnterTriggerZone.Player: Conditions = ConditionsEnterPlayer; break;
                case TypeEnterTriggerZone.PlayerCar: Conditions = ConditionsEnterPlayerCar; break;
                case TypeEnterTriggerZone.PlayerOrPlayerCar: Conditions = ConditionsEnterPlayerOrPlayerCar; break;
                case TypeEnterTriggerZone.Unique: Conditions = s => ConditionsUnique is { } u && u(s); break;
            }
        }
    }

    public static bool ConditionsEnterPlayer(SceneObject sender)
    {
        var body = TriggerZoneLinks.PlayerBody();
        return sender && body && sender == body;
    }

    public static bool ConditionsEnterPlayerCar(SceneObject sender)
    {
        if (!sender) return false;
        var car = sender.GetComponent<IVehicleHandle>();
        return car is not null && TriggerZoneLinks.IsPlayerCar(car);
    }

    public static bool ConditionsEnterPlayerOrPlayerCar(SceneObject sender) => ConditionsEnterPlayer(sender) || ConditionsEnterPlayerCar(sender);

    protected override void Awake()
    {
        if (TF == null) TF = Transform;
    }

    protected override void Start()
    {
        TypeTriggerZone = typeTriggerZone;
        if (GetComponent<Collider>() is null) EditorDebugError.ComponentIsNull(GetType(), typeof(Collider), true);
    }

    public override void EnterToTrigger(SceneObject sender)
    {
        if (OffVisual && Visual.IsAlive()) Visual.SetActive(false);
        Enter?.Invoke();
        EnterSender?.Invoke(sender);
    }

    public override void ExitFromTrigger() => UseExit();

    /// <summary>Leaves the occupied state at once (the garage resets its zone this way).</summary>
    public void UseExit()
    {
        state = TriggerZoneState.Exit;
        if (OffVisual && Visual.IsAlive()) Visual.SetActive(true);
        Exit?.Invoke();
    }

    public void Active(bool active)
    {
        if (SceneObject.ActiveSelf != active) SceneObject.SetActive(active);
    }

    protected override void OnDisable() => UseExit();
}
