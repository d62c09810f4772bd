using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The four rewarded bonuses (+50 health, +50 armour, two police stars fewer, +50 rounds for every gun) and their
/// cooldowns in real seconds, which run on while the game is paused. A bonus starts cooling when its reward is
/// granted, so a video that never ends leaves it ready; a request for a cooling bonus is ignored. Health and armour
/// never reach a dead player: while he is dead they ask for no video, and a video watched after his death gives
/// nothing and leaves them ready, so the death runs on to its dialog.
/// </summary>
public sealed class BonCotrlScrN : Behaviour
{
    public static BonCotrlScrN? Instance { get => WorldSingleton<BonCotrlScrN>.Value; set => WorldSingleton<BonCotrlScrN>.Value = value; }

    public const int HealthAmount = 50, ArmorAmount = 50, AmmoAmount = 50, StarsAmount = 2;

    /// <summary>Real seconds a bonus cools after its grant.</summary>
    public const int HealthCooldown = 300, ArmorCooldown = 300, StarsCooldown = 300, AmmoCooldown = 60;

    public UIBonusesPanel? UIPanel;
    public UIPointerDownUpElements? PlusButton;
    public readonly Dictionary<int, BonusContainer> bonusesList = [];

    /// <summary>The unique bonuses granted, by kind.</summary>
    public readonly Dictionary<GiftType, UniqueBonus> CreatedBonusesDict = [];

    private Routine? timeRoutine;
    private readonly WaitForEndOfFrame yi = new();

    /// <summary>A bonus was granted.</summary>
    public event Action<GiftType>? BonusActivated;

    protected override void Awake()
    {
        Instance = this;
        Add(GiftType.HEALTH, HealthAmount, HealthCooldown);
        Add(GiftType.ARMOR, ArmorAmount, ArmorCooldown);
        Add(GiftType.COP_STARS, -StarsAmount, StarsCooldown);
        Add(GiftType.AMMO, AmmoAmount, AmmoCooldown);
    }

    private void Add(GiftType type, int numbers, int cooldown)
    {
        var c = new BonusContainer { Type = type, Numbers = numbers, bonusType = BonusType.InMoment };
        c.SetTime(cooldown);
        c.BonusCallback = () => ActiveBonusByID(type);
        bonusesList[(int)type] = c;
    }

    protected override void Start()
    {
        if (PlusButton.IsAlive()) PlusButton.Callback += OnPlusButton;
        if (UIPanel.IsAlive() && bonusesList.Count > 0) UIPanel.SetAllBonuses(bonusesList);
    }

    protected override void OnEnable()
    {
        if (bonusesList.Values.Any(b => b.isActive)) StartTimer();
    }

    protected override void OnDisable()
    {
        if (timeRoutine is not null) StopRoutine(timeRoutine);
        timeRoutine = null;
    }

    protected override void OnDestroy()
    {
        if (PlusButton is not null) PlusButton.Callback -= OnPlusButton;
        if (Instance == this) Instance = null;
    }

    private void OnPlusButton(int id, bool pressed)
    {
        if (pressed) return;
        UserAnalytics.PushMessageSent(AnalyticsTexts.ClickBonusPanel);
        if (UIPanel.IsAlive()) UIPanel.Show(true);
    }

    /// <summary>Whether the bonus of this kind is cooling down (the offers of the dialogs skip it then).</summary>
    public bool CheckBonusByID(GiftType type) => bonusesList.TryGetValue((int)type, out var b) && b.isActive;

    /// <summary>Real seconds left of the bonus's cooldown (0 when ready).</summary>
    public float CooldownLeft(GiftType type) => bonusesList.TryGetValue((int)type, out var b) ? b.SecondsLeft : 0f;

    /// <summary>Asks for a rewarded video for the bonus; its reward comes with the host's answer. Ignored while it cools.</summary>
    public void ActiveBonusByID(GiftType type)
    {
        if (!bonusesList.ContainsKey((int)type) || CheckBonusByID(type) || HealsTheDead(type)) return;
        var ads = ADSS.Ins;
        // One reward waits for the host at a time: asking for another bonus replaces it.
        ads.rewardCallback = () => GrantBonusByID(type);
        ads.skipCallback = null;
        ads.ShowAD_JL();
    }

    /// <summary>
    /// Gives the bonus's reward now and starts its cooldown. The dialogs' offers call this once their own video is
    /// watched, so one video pays for the bonus. Ignored while it cools.
    /// </summary>
    public void GrantBonusByID(GiftType type)
    {
        if (!bonusesList.TryGetValue((int)type, out var bonus) || bonus.isActive || HealsTheDead(type)) return;
        var life = PlScrN.Info.IsAlive() ? PlScrN.Info.LifeControl : null;
        switch (type)
        {
            case GiftType.HEALTH:
                if (life.IsAlive()) life.HP += HealthAmount;
                UserAnalytics.PushMessageSent(AnalyticsTexts.BonusHealth);
                break;
            case GiftType.ARMOR:
                if (life.IsAlive()) life.ARMOR += ArmorAmount;
                UserAnalytics.PushMessageSent(AnalyticsTexts.BonusArmor);
                break;
            case GiftType.COP_STARS:
                if (CrimeRating.Current is { CrimeLVL: > 0 } police)
                {
                    police.Stars = Math.Clamp(police.CrimeLVL - StarsAmount, 0, 5);
                    UserAnalytics.PushMessageSent(AnalyticsTexts.BonusPoliceStars);
                }
                break;
            case GiftType.AMMO:
                if (PlCtrl.I.IsAlive()) PlCtrl.I.ControlWeapon.AddWeaponAllAmmo(AmmoAmount);
                UserAnalytics.PushMessageSent(AnalyticsTexts.BonusAmmo);
                break;
        }
        bonus.SetResetTime();
        StartTimer();
        BonusActivated?.Invoke(type);
    }

    /// <summary>
    /// Health or armour for a dead player: health stored on a dead body would raise it without putting the body back
    /// on its feet (layer, collider), and would cut the death short before its dialog.
    /// </summary>
    private static bool HealsTheDead(GiftType type)
    {
        if (type is not (GiftType.HEALTH or GiftType.ARMOR)) return false;
        var life = PlScrN.Info.IsAlive() ? PlScrN.Info.LifeControl : null;
        return life.IsAlive() && !life.isLived;
    }

    /// <summary>Marks a bonus as cooling from 0 s, or ready at once.</summary>
    public void SetRunning(GiftType type, bool state)
    {
        if (!bonusesList.TryGetValue((int)type, out var b)) return;
        if (state) { b.SetResetTime(); StartTimer(); }
        else if (b.isActive) b.CurrentTime = b.mainTime;
    }

    public void StartTimer()
    {
        if (timeRoutine is not null || !SceneObject.ActiveInHierarchy || !Enabled) return;
        timeRoutine = StartRoutine(Cooldown());
    }

    private IEnumerator Cooldown()
    {
        float next = Clock.RealtimeSinceStartup + 1f;
        yield return yi;
        while (true)
        {
            if (Clock.RealtimeSinceStartup >= next)
            {
                int cooling = 0;
                foreach (var b in bonusesList.Values)
                {
                    if (!b.isActive) continue;
                    cooling++;
                    b.CurrentTime++;
                }
                next += 1f;
                if (cooling == 0) break;
            }
            yield return yi;
        }
        timeRoutine = null;
    }

    /// <summary>A Dominator ten steps ahead of the player; none while the last one is still recorded.</summary>
    public void TakeUniqueCar(BonusType type)
    {
        var player = PlScrN.Info.IsAlive() ? PlScrN.Info.Transform : null;
        if (!CreatedBonusesDict.ContainsKey(GiftType.UNIQUE_CAR) && player is not null && CrShCtrlN.Instance.IsAlive())
        {
            var at = player.Position + player.Forward * 10f + System.Numerics.Vector3.UnitY * 2f;
            var car = CrShCtrlN.Instance.CreateCar(CarsKinds.Dominator, at, player.Rotation);
            if (car is not null) CreatedBonusesDict[GiftType.UNIQUE_CAR] = new UniqueBonus(car);
        }
        StartTimer();
    }

    /// <summary>Takes the unique car away (the player is got out of it first): lifted out of the street, then gone.</summary>
    public void DestroyUniqueCar(BonusType type)
    {
        if (!CreatedBonusesDict.Remove(GiftType.UNIQUE_CAR, out var bonus)) return;
        var car = bonus.BonusObject;
        if (!car.IsAlive()) return;
        var controlled = PlScrN.CurrentObjectPlayerControl;
        if (controlled.IsAlive() && controlled == car.Transform && PlCtrl.I.IsAlive()) PlCtrl.I.CarControl.GetOutOfVehicle();
        var rb = car.GetComponent<Rigidbody>();
        if (rb.IsAlive()) rb.IsKinematic = true;
        car.Transform.Position += System.Numerics.Vector3.UnitY * 100f;
        Destroy(car, 3f);
    }

    public void TakeUniqueWeapon(BonusType type) => StartTimer();

    public void TakeHulkGloves(BonusType type) => StartTimer();
}
