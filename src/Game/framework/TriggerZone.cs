using Engine;

namespace Game;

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
        // A zone switched off keeps no hold on what was in it: a mission's car destroyed after its course ends.
        triggerObject = null;
        if (OffVisual && Visual.IsAlive()) Visual.SetActive(true);
        Exit?.Invoke();
    }

    public void Active(bool active)
    {
        if (SceneObject.ActiveSelf != active) SceneObject.SetActive(active);
    }

    protected override void OnDisable() => UseExit();
}
