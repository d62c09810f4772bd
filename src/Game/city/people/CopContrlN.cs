using System.Collections.Immutable;
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The police of the game scene and the owner of the player's wanted level: crimes raise a rating and 0 to 5 stars, the
/// stars run down while the player keeps quiet, and officers patrol the city until they are needed.
/// </summary>
public sealed class CopContrlN : Behaviour, IWantedLevel
{
    public static CopContrlN? Instance { get => WorldSingleton<CopContrlN>.Value; set => WorldSingleton<CopContrlN>.Value = value; }

    public bool CanAddStars = true;
    public bool freezeStarTimer;
    public SceneObject[] PoliceTemplates = [];
    public readonly List<CopNPC> livedPolicemans = [];
    public readonly List<CopNPC> pull = [];
    public float minDistView = 100f;
    public int MaxPolicemansNumber;
    public Transform? playerTransform;
    public HealScr? playerHealther;
    public DmgScr? playerDamager;
    public float checkItTime = 4f;
    public int CrimeLVL;
    public float crimeTime;
    public float crimeIntN = 30f;
    public SceneObject? UserCar;
    public Transform? UserCarTransform;
    public bool userInCar;
    public Action<int>? ChangeStars;
    public static readonly ImmutableArray<int> ratingLevels = [0, 10, 50, 100, 200, 400, 700, 100500, 10000000];
    public int rating;
    public float checkTime = 1f;
    public Random? Rng;
    /// <summary>Multiplies the frame-rate budget (the population benchmark loads the scene ten times over).</summary>
    public int BudgetScale = 1;

    public event Action? StarsAdded;
    public event Action? StarsSetToZero;

    private bool budgetFromEstimate;
    private CrUsMoveScrN? carEvents;

    int IWantedLevel.CrimeLVL => CrimeLVL;

    public int Stars
    {
        get => CrimeLVL;
        set
        {
            CrimeLVL = Math.Clamp(value, 0, 5);
            if (CrimeLVL == 0)
            {
                rating = 0;
                crimeTime = 0f;
                SetStarsToZero();
                return;
            }
            rating = ratingLevels[CrimeLVL];
            crimeTime = crimeIntN * CrimeLVL;
            StarsAdded?.Invoke();
            ChangeStars?.Invoke(CrimeLVL);
        }
    }

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this) { Destroy(SceneObject); return; }
        Instance = this;
        CrimeRating.Current = this;
        // Police cars in traffic chase the player while he is wanted.
        CarDetails.WantedLevel = wanted = () => CrimeLVL;
    }

    private Func<int>? wanted;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
            if (ReferenceEquals(CrimeRating.Current, this)) CrimeRating.Current = null;
            if (CarDetails.WantedLevel == wanted) CarDetails.WantedLevel = null;
        }
        if (carEvents is not null) { carEvents.InVeh -= OnInVehicle; carEvents.OutVeh -= OnOutVehicle; }
    }

    /// <summary>The officer budget by the frame-rate estimate (0 while there is none yet).</summary>
    public static int BudgetForFps(int fps) => fps > 60 ? 20 : fps <= 30 ? 10 : 14;

    protected override void Start()
    {
        var info = PlScrN.Info;
        if (info.IsAlive())
        {
            playerTransform = info!.TF;
            playerHealther = info.LifeControl;
            playerDamager = info.DamagerControl;
        }
        // Before the first frame-rate estimate the budget is a stand-in, replaced once the estimate is known.
        budgetFromEstimate = TmngrScr.FPS > 0;
        MaxPolicemansNumber = BudgetForFps(TmngrScr.FPS) * BudgetScale;
        StartRoutine(SpawnPolice());
        InvokeRepeating(nameof(CheckStars), checkTime, checkTime);
        InvokeRepeating(nameof(CheckPoliceVisibility), checkItTime, checkItTime);
        var hub = PlCtrl.I;
        if (hub.IsAlive())
        {
            carEvents = hub!.CarControl;
            carEvents.InVeh += OnInVehicle;
            carEvents.OutVeh += OnOutVehicle;
        }
    }

    private void RefreshBudget()
    {
        if (budgetFromEstimate || TmngrScr.FPS <= 0) return;
        budgetFromEstimate = true;
        MaxPolicemansNumber = BudgetForFps(TmngrScr.FPS) * BudgetScale;
    }

    public void AddCrimeStar(int points)
    {
        if (!CanAddStars) return;
        rating = Math.Clamp(rating + points, 0, 1000);
        int found = -1;
        for (int i = ratingLevels.Length - 1; i >= 1; i--)
            if (ratingLevels[i] <= rating && i > CrimeLVL) { found = i; break; }
        if (found > 0 && CrimeLVL <= 4) { Stars = found; return; }
        if (rating != 0) crimeTime = MathF.Min(crimeTime + 2f * points, crimeIntN * CrimeLVL);
    }

    [MessageReceiver]
    public void CheckStars()
    {
        if (playerHealther.IsAlive() && !playerHealther!.isLived) SetStarsToZero();
        if (crimeTime <= 0f) return;
        bool punching = playerDamager.IsAlive() && playerDamager!.FightMode;
        if (!punching && !OfficerNear() && !freezeStarTimer) crimeTime -= checkTime;
        CrimeLVL = (int)MathF.Ceiling(crimeTime / crimeIntN);
        if (crimeTime <= 0f) SetStarsToZero();
    }

    private bool OfficerNear()
    {
        if (!playerTransform.IsAlive()) return false;
        var p = playerTransform!.Position;
        foreach (var cop in livedPolicemans)
            if (cop.IsAlive() && cop.SceneObject.ActiveInHierarchy && Vector3.DistanceSquared(cop.Transform.Position, p) <= 625f) return true;
        return false;
    }

    public void SetStarsToZero()
    {
        if (freezeStarTimer) return;
        rating = 0;
        CrimeLVL = 0;
        crimeTime = 0f;
        foreach (var cop in livedPolicemans) Calm(cop);
        foreach (var cop in pull) Calm(cop);
        StarsSetToZero?.Invoke();
        ChangeStars?.Invoke(0);
    }

    // The dead stay down: only living officers are woken and sent back to patrol.
    private static void Calm(CopNPC? cop)
    {
        if (!cop.IsAlive() || !cop!.IsLiving) return;
        if (!cop.SceneObject.ActiveSelf) cop.SceneObject.SetActive(true);
        cop.ClearTarget();
        cop.PatrolFurther();
    }

    private IEnumerator SpawnPolice()
    {
        for (int i = 0; ; i++)
        {
            RefreshBudget();
            if (i >= MaxPolicemansNumber) yield break;
            SpawnOne();
            yield return WaitForEndOfFrame.Instance;
        }
    }

    public CopNPC? SpawnOne()
    {
        var registry = MTLCtrlN.I;
        if (!registry.IsAlive() || registry!.points.Count == 0 || PoliceTemplates.Length == 0) return null;
        var r = Rng ??= Application.Random;
        var template = PoliceTemplates[r.Next(0, PoliceTemplates.Length)];
        var at = registry.points[r.Next(0, registry.points.Count)];
        if (!template.IsAlive() || !at.IsAlive()) return null;
        var go = Instantiate(template, at.Position, Quaternion.Identity);
        go.Name = go.Name + go.InstanceId;
        var cop = go.GetComponent<CopNPC>();
        if (!cop.IsAlive()) { EditorDebugError.ComponentIsNull(typeof(CopContrlN), typeof(CopNPC), false); return null; }
        cop!.controller = this;
        go.SetActive(true);
        cop.SetParametersForCop(r.Next(30, 50), 0.5f, 0.3f, 17.5f + (float)r.NextDouble() * 7.5f, 5, true);
        cop.SetIgnoreWalking(false);
        livedPolicemans.Add(cop);
        return cop;
    }

    [MessageReceiver]
    public void CheckPoliceVisibility()
    {
        if (!playerTransform.IsAlive()) return;
        var p = playerTransform!.Position;
        for (int i = 0; i < livedPolicemans.Count; i++)
        {
            var cop = livedPolicemans[i];
            if (!cop.IsAlive() || !cop.IsLiving) continue;
            if (Vector3.DistanceSquared(cop.Transform.Position, p) < minDistView * minDistView) cop.SceneObject.SetActive(true);
            else
            {
                DeletePolice(cop);
                cop.SceneObject.SetActive(false);
                i--;
            }
        }
        BringBack(p);
    }

    /// <summary>Closest and farthest a culled officer walks back in from: out of the player's way, yet near enough
    /// to hear his shots and run to them.</summary>
    public float bringBackMin = 30f, bringBackMax = 50f;
    private readonly List<Vector3> inRange = [];

    // Officers are spawned over the whole city, so the culling above takes nearly all of them out of play at the first check;
    // living ones come back on walker lane points around the player, each on its own point, or nobody would ever answer a
    // crime: a few on patrol while he is innocent, the whole budget while he is wanted.
    private void BringBack(Vector3 player)
    {
        RefreshBudget();
        int wanted = CrimeLVL > 0 ? MaxPolicemansNumber : MaxPolicemansNumber / 4;
        if (livedPolicemans.Count >= wanted || pull.Count == 0) return;
        var registry = MTLCtrlN.I;
        if (!registry.IsAlive()) return;
        inRange.Clear();
        float min2 = bringBackMin * bringBackMin, max2 = bringBackMax * bringBackMax;
        foreach (var lane in registry!.lanes)
        {
            if (lane is null) continue;
            foreach (var pt in lane.points)
            {
                float d2 = Vector3.DistanceSquared(pt, player);
                if (d2 >= min2 && d2 <= max2) inRange.Add(pt);
            }
        }
        var r = Rng ??= Application.Random;
        for (int i = pull.Count - 1; i >= 0 && inRange.Count > 0 && livedPolicemans.Count < wanted; i--)
        {
            var cop = pull[i];
            if (!cop.IsAlive() || !cop.IsLiving) continue;
            pull.RemoveAt(i);
            int k = r.Next(0, inRange.Count);
            var at = inRange[k];
            inRange[k] = inRange[^1];
            inRange.RemoveAt(inRange.Count - 1);
            cop.Transform.Position = at;
            cop.SceneObject.SetActive(true);
            if (cop.AI.IsAlive()) cop.AI!.WarpCharacter(at);
            // Its old lane is far away: it takes up the nearest one here.
            cop.Info = default;
            livedPolicemans.Add(cop);
            cop.ClearTarget();
            cop.PatrolFurther();
        }
    }

    public void DeletePolice(CopNPC cop)
    {
        if (!livedPolicemans.Remove(cop)) return;
        if (!pull.Contains(cop)) pull.Add(cop);
    }

    public void SetUserCar(SceneObject? car)
    {
        userInCar = car.IsAlive();
        UserCar = car;
        UserCarTransform = userInCar ? car!.Transform : null;
    }

    public void SetUserCar(Transform? car) => SetUserCar(car.IsAlive() ? car!.SceneObject : null);

    public void LeaveCar()
    {
        userInCar = false;
        UserCar = null;
        UserCarTransform = null;
    }

    private void OnInVehicle(VechInfN car) => SetUserCar(car.IsAlive() ? car.GO : null);
    private void OnOutVehicle(VechInfN _) => LeaveCar();
}
