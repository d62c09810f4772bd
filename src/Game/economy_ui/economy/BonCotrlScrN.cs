using Engine;

namespace Game;

/// <summary>
/// The rewarded bonuses by kind: which are cooling down, and the grant after a watched video. The bonus panel
/// with its tiles and cooldown clocks is built on this path.
/// </summary>
public sealed class BonCotrlScrN : Behaviour
{
    private static readonly WorldStatic<BonCotrlScrN?> instanceSlot = new();
    public static BonCotrlScrN? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public const int HealthAmount = 50, ArmorAmount = 50;

    /// <summary>Real seconds a health or armour bonus cools after its grant.</summary>
    public const float HealthCooldown = 300f, ArmorCooldown = 300f;

    private readonly HashSet<GiftType> running = [];
    private readonly Dictionary<GiftType, float> coolUntil = [];

    /// <summary>A bonus was granted.</summary>
    public event Action<GiftType>? BonusActivated;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Whether the bonus of this kind is running (cooling down); the cooldown counts real time, paused or not.</summary>
    public bool CheckBonusByID(GiftType type)
    {
        if (running.Contains(type)) return true;
        if (!coolUntil.TryGetValue(type, out var until)) return false;
        if (Clock.RealtimeSinceStartup < until) return true;
        coolUntil.Remove(type);
        return false;
    }

    /// <summary>Real seconds left of the bonus's cooldown (0 when ready).</summary>
    public float CooldownLeft(GiftType type) =>
        CheckBonusByID(type) && coolUntil.TryGetValue(type, out var until) ? Math.Max(0f, until - Clock.RealtimeSinceStartup) : 0f;

    /// <summary>Grants a bonus whose video was watched: health and armour +50 at once; nothing while it cools.</summary>
    public void ActiveBonusByID(GiftType type)
    {
        if (CheckBonusByID(type)) return;
        var life = PlScrN.Info ? PlScrN.Info!.LifeControl : null;
        switch (type)
        {
            case GiftType.HEALTH:
                if (life) life!.HP += HealthAmount;
                coolUntil[type] = Clock.RealtimeSinceStartup + HealthCooldown;
                break;
            case GiftType.ARMOR:
                if (life) life!.ARMOR += ArmorAmount;
                coolUntil[type] = Clock.RealtimeSinceStartup + ArmorCooldown;
                break;
        }
        BonusActivated?.Invoke(type);
    }

    /// <summary>Marks a bonus as running or done (its cooldown).</summary>
    public void SetRunning(GiftType type, bool state)
    {
        if (state) running.Add(type);
        else { running.Remove(type); coolUntil.Remove(type); }
    }
}
