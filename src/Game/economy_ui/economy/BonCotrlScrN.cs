using Engine;

namespace Game;

public enum GiftType { HEALTH = 0, ARMOR = 1, AMMO = 2, COP_STARS = 3, UNIQUE_CAR = 4, UNIQUE_GUN = 5, HULK_GLOVES = 6 }

/// <summary>
/// The rewarded bonuses by kind: which are cooling down, and the grant. The bonus panel with its tiles
/// and cooldown clocks is built on this; until then a grant is only announced to listeners.
/// </summary>
public sealed class BonCotrlScrN : Behaviour
{
    private static readonly WorldStatic<BonCotrlScrN?> instanceSlot = new();
    public static BonCotrlScrN? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    private readonly HashSet<GiftType> running = [];

    /// <summary>A bonus was granted.</summary>
    public event Action<GiftType>? BonusActivated;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Whether the bonus of this kind is running (cooling down).</summary>
    public bool CheckBonusByID(GiftType type) => running.Contains(type);

    public void ActiveBonusByID(GiftType type) => BonusActivated?.Invoke(type);

    /// <summary>Marks a bonus as running or done (its cooldown).</summary>
    public void SetRunning(GiftType type, bool state)
    {
        if (state) running.Add(type);
        else running.Remove(type);
    }
}
