/*
 * Keeps a humanoid's health and armour, applies damage and raises the events others react to.
 * Changes pass through OnHP and OnArmor, which clamp the value and announce it only if it differs.
 * DeathCheck then compares the points with isLived and raises death or resurrection once per
 * change of state. Points start at zero, so a unit must be given health, for example by
 * Set_Health_Armor, before it counts as alive.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Health and armour of every humanoid. Damage goes to armour first.</summary>
public sealed class HealScr : Behaviour
{
    public int Health = 100;
    public int Armor = 100;
    public bool isLived;
    public bool isInvulnerable;
    public bool Immortal;
    public bool isWoman;

    private int _healthPoints;
    private int _armorPoints;

    /// <summary>The blood effect's object: the first child named "Blood", hidden until a hit.</summary>
    public SceneObject? Blood;
    public SceneObject? lastDmgSource;
    /// <summary>
    /// One object serves all deaths of this unit, so a listener that keeps it will see Killer
    /// change later.
    /// </summary>
    public InfoAboutDeathUnit infoDeath = new();

    public event Action<SceneObject>? OnDeath;
    public event Action? OnResurrection;
    public event Action<HealScr>? CommonChange;
    public event Action<int, int>? OnChangeHealth;
    public event Action<int, int>? OnChangeArmor;
    public event Action<int>? TakenDamage;
    private static readonly WorldStatic<Action<InfoAboutDeathUnit>?> globalOnDeathSlot = new();
    public static event Action<InfoAboutDeathUnit>? GlobalOnDeath { add => globalOnDeathSlot.Value += value; remove => globalOnDeathSlot.Value -= value; }
    private static readonly WorldStatic<Action<float>?> globalTakeDamageSlot = new();
    public static event Action<float>? GlobalTakeDamage { add => globalTakeDamageSlot.Value += value; remove => globalTakeDamageSlot.Value -= value; }

    /// <summary>Static events outlive scenes; a new game scene starts with none attached.</summary>
    public static void ClearStaticEvents() { globalOnDeathSlot.Value = null; globalTakeDamageSlot.Value = null; }

    protected override void Awake()
    {
        infoDeath.Victim = SceneObject;
        var blood = Transform.FindDeep("Blood");
        Blood = blood.IsAlive() ? blood.SceneObject : null;
        if (Blood.IsAlive()) Blood.SetActive(false);
    }

    protected override void OnEnable() { if (Blood.IsAlive()) Blood.SetActive(false); }

    public int HP
    {
        get => _healthPoints;
        set { OnHP(value); DeathCheck(); }
    }

    public int ARMOR
    {
        get => _armorPoints;
        set => OnArmor(value);
    }

    /// <summary>
    /// Does not test for death itself; callers run DeathCheck afterwards.
    /// </summary>
    private void OnHP(int v)
    {
        // The inner Max keeps the upper bound from falling below zero, where Clamp would throw.
        v = Math.Clamp(v, 0, Math.Max(0, Health));
        if (v == _healthPoints) return;
        _healthPoints = v;
        OnChangeHealth?.Invoke(v, Health);
        CommonChange?.Invoke(this);
    }

    private void OnArmor(int v)
    {
        v = Math.Clamp(v, 0, Math.Max(0, Armor));
        if (v == _armorPoints) return;
        _armorPoints = v;
        OnChangeArmor?.Invoke(v, Armor);
        CommonChange?.Invoke(this);
    }

    private void DeathCheck()
    {
        if (_healthPoints > 0 && !isLived)
        {
            // Set before the event, so a handler that changes HP meets the new state and does not
            // raise the same event again.
            isLived = true;
            OnResurrection?.Invoke();
        }
        else if (_healthPoints == 0 && isLived)
        {
            isLived = false;
            OnDeath?.Invoke(SceneObject);
            if (globalOnDeathSlot.Value is not null)
            {
                // The killer is the source of the last accepted hit, or null if that hit named
                // none.
                infoDeath.Killer = lastDmgSource;
                globalOnDeathSlot.Value(infoDeath);
            }
        }
    }

    public void Set_Health_Armor(int hp, int armor)
    {
        // Zero or less means full health, while negative armour means none: (-1, -1) with a Health
        // of 100 gives 100 and 0.
        OnHP(hp <= 0 ? Health : hp);
        DeathCheck();
        OnArmor(armor < 0 ? 0 : armor);
    }

    public void SetMaxHP() { OnHP(Health); DeathCheck(); }
    public void SetMaxARMOR() => OnArmor(Armor);

    public void TakeDamage(int damage, bool ignoreArmor, SceneObject? source)
    {
        if (isInvulnerable || !isLived) return;
        lastDmgSource = source;
        // An immortal unit still reports the hit, with damage 0, and shows blood; an invulnerable
        // one has already returned above.
        if (Immortal) damage = 0;
        // Reports the damage asked for, before armour or clamping reduces its effect.
        if (globalTakeDamageSlot.Value is not null && source is not null && source.CompareTag("Player")) globalTakeDamageSlot.Value(damage);
        if (ignoreArmor) OnHP(_healthPoints - damage);
        else
        {
            int a = _armorPoints;
            OnArmor(a - damage);
            // Only what armour could not absorb reaches health: 30 armour against 50 damage leaves
            // 0 armour and takes 20 health.
            if (a < damage) OnHP(_healthPoints + (a - damage));
        }
        // Raised before DeathCheck, so listeners hear of a fatal hit before OnDeath.
        TakenDamage?.Invoke(damage);
        DeathCheck();
        if (Blood.IsAlive()) Blood.SetActive(true);
        // The hit shows: the upper body flinches (not the player's, whose aim it would break).
        if (damage > 0 && isLived && !SceneObject.CompareTag("Player") && SceneObject.GetComponent<Animator>() is { } anim) anim.SetTrigger(AnimatorHashes.t_ReceivePunch);
    }

    public void TakeDamage(int damage, bool ignoreArmor, Vector3 location)
    {
        TakeDamage(damage, ignoreArmor, (SceneObject?)null);
        if (Blood != null) Blood.Transform.Position = location;
    }
}
