using Engine;

namespace Game;

/// <summary>The player locator: the player's component cache and the object that stands for the player in the world.</summary>
public sealed class PlScrN : Behaviour
{
    public static CharAbout? Info;

    /// <summary>The player's transform, or the car's while the player sits in one.</summary>
    public static Transform? CurrentObjectPlayerControl;

    public static event Action<bool>? Active;

    public Transform? curParent;

    protected override void Awake()
    {
        var cache = GetComponent<CharAbout>();
        if (cache is not null && !cache.isInit) cache.Init();
        Info = cache;
        CurrentObjectPlayerControl = Transform;
        curParent = Transform.Parent;
        PlayerLink.ControlledObject = static () => CurrentObjectPlayerControl;
        PlayerLink.HasDamager = static () => Info is not null && Info.DamagerControl;
        PlayerLink.Life = static () => Info.IsAlive() && Info.LifeControl is { } h ? (h.HP, h.Health, h.ARMOR, h.Armor) : null;
    }

    protected override void OnEnable() => Active?.Invoke(true);

    protected override void OnDisable() => Active?.Invoke(false);

    /// <summary>The player sat down in a vehicle: it now stands for the player.</summary>
    public void OnSeatVehicle(Transform? vehicle)
    {
        if (vehicle) CurrentObjectPlayerControl = vehicle;
    }

    public void OnExitVehicle()
    {
        CurrentObjectPlayerControl = Transform;
        Transform.SetParent(curParent, true);
    }

    internal static void ResetStatics()
    {
        Info = null;
        CurrentObjectPlayerControl = null;
        Active = null;
    }
}

/// <summary>What the player hub reads of the move joystick.</summary>
public interface IMoveStick
{
    System.Numerics.Vector2 PublicMotion { get; }
}
