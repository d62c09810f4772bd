using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The publisher's rewards panel with its own small economy, apart from the game's money: coins, a seven-day
/// sign-in, a raffle wheel and stamina that refills by the wall clock. Everything is kept in the preference store
/// under the panel's own keys; the panel survives scene loads.
/// </summary>
[ExecutionOrder(-900)]
public sealed class AdMore : Behaviour
{
    public const string CoinKey = "Coin", TiLiKey = "TiLi", TiLiFirstKey = "TiLiFirst", BeforeTimeKey = "beforeTime", DayKey = "DAY", WeekKey = "WEEK";
    public const long RefillMilliseconds = 120_000;
    public const int MaxRefilledTiLi = 10;
    public const float SpinSeconds = 8f, StopWindow = 22.5f;

    public int[] 签到金币 = [5, 10, 15, 20, 25, 30, 35];
    public int[] 抽奖金币 = [35, 40, 20, 5, 10, 25, 30, 15];
    public int defaultTiLi = 10;

    private static readonly WorldStatic<bool> onceGameSlot = new(() => true);

    /// <summary>The sign-in opens by itself at the first start of the process.</summary>
    public static bool onceGame { get => onceGameSlot.Value; set => onceGameSlot.Value = value; }

    public SceneObject? 签到, 抽奖, 体力, 主签到, 主抽奖;
    public Text? 体力Txt, 金币Txt;

    /// <summary>The wheel's speed over the normalised spin time; it stays above 0, so the wheel turns until it stops.</summary>
    public AnimationCurve curve = new(new Keyframe(0f, 1f), new Keyframe(0.5f, 0.45f), new Keyframe(1f, 0.02f));

    /// <summary>The wheel's spin step, run once a frame while set.</summary>
    public Action? a;

    /// <summary>The panel's own draws (the wheel), apart from the game's random sequence.</summary>
    public Random Rng = new(unchecked((int)WallClock.UtcNow.Ticks));

    public bool spinning;
    public int slot = -1;
    public float targetAngle;
    private float spinTime;
    private bool beforeTimeReported;

    protected override void Start()
    {
        var all = SceneObject.FindObjectsOfType<AdMore>();
        if (all.Length >= 2) Destroy(all[0].SceneObject);
        签到 = Child(Transform, PublisherNames.SignIn);
        抽奖 = Child(Transform, PublisherNames.Raffle);
        主签到 = 签到.IsAlive() ? Child(签到!.Transform, PublisherNames.SignInRow) : null;
        主抽奖 = 抽奖.IsAlive() ? Child(抽奖!.Transform, PublisherNames.Wheel) : null;
        体力 = Child(Transform, PublisherNames.Stamina);
        SetUpSignIn();
        SetUpRaffle();
        SetUpStamina();
        Refill();
        InvokeRepeating(nameof(Refill), 120f, 120f);
        coinTxtUpdate(0);
        Wire(PublisherNames.HomeCoinGift, AddTenCoins);
        Wire(PublisherNames.NoCoinsGift, AddTenCoins);
    }

    private static SceneObject? Child(Transform parent, string name)
    {
        var t = MyHelper.FindChild(parent, name);
        return t.IsAlive() ? t!.SceneObject : null;
    }

    /// <summary>A descendant by a path of names, each found at any depth below the one before.</summary>
    public static Transform? Descend(Transform from, string path)
    {
        Transform? at = from;
        foreach (var name in path.Split('/'))
        {
            at = MyHelper.FindChild(at, name);
            if (!at.IsAlive()) return null;
        }
        return at;
    }

    private void Wire(string path, Action click)
    {
        var t = Descend(Transform, path);
        var button = t.IsAlive() ? t!.SceneObject.GetComponent<Button>() : null;
        if (button.IsAlive()) button!.OnClick.AddListener(click);
        else EditorDebugError.ObjectIsNull(typeof(AdMore), path, false);
    }

    private static void Wire(SceneObject? holder, string child, Action click)
    {
        var t = holder.IsAlive() ? MyHelper.FindChild(holder!.Transform, child) : null;
        var button = t.IsAlive() ? t!.SceneObject.GetComponent<Button>() : null;
        if (button.IsAlive()) button!.OnClick.AddListener(click);
        else EditorDebugError.ObjectIsNull(typeof(AdMore), child, false);
    }

    private static void Show(SceneObject? holder, string child, bool on)
    {
        var t = holder.IsAlive() ? holder!.Transform.Find(child) : null;
        if (t.IsAlive()) t!.SceneObject.SetActive(on);
    }

    private void AddTenCoins()
    {
        Prefs.SetInt(CoinKey, Prefs.GetInt(CoinKey) + 10);
        coinTxtUpdate(0);
    }

    // While the panel is up it has the keys: nothing under it sees them held.
    protected override void Update()
    {
        a?.Invoke();
        if (Shown) DesktopAdOverlay.ReleaseHeldKeys();
    }

    /// <summary>The panel (the root's first child) is on screen.</summary>
    public bool Shown => Transform.ChildCount > 0 && Transform.GetChild(0).SceneObject.ActiveInHierarchy;

    public void isShow(bool show)
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(show);
    }

    public void coinTxtUpdate(int coins)
    {
        if (金币Txt.IsAlive()) 金币Txt!.Content = (coins == 0 ? Prefs.GetInt(CoinKey) : coins).ToString(CultureInfo.InvariantCulture);
    }

    private void TiLiTxtUpdate()
    {
        if (体力Txt.IsAlive()) 体力Txt!.Content = Prefs.GetInt(TiLiKey).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Spends one stamina; without any, shows the stamina panel.</summary>
    public bool judgeHaveTiLi()
    {
        int tiLi = Prefs.GetInt(TiLiKey);
        if (tiLi < 1)
        {
            if (体力.IsAlive()) 体力!.SetActive(true);
            return false;
        }
        Prefs.SetInt(TiLiKey, tiLi - 1);
        TiLiTxtUpdate();
        return true;
    }

    // ---- sign-in ----

    private static int Today => AreaAdMgr.LocalNow.Day;

    private Transform? Slot(int i) => 主签到.IsAlive() && i < 主签到!.Transform.ChildCount ? 主签到.Transform.GetChild(i) : null;

    private void SetUpSignIn()
    {
        if (签到.IsAlive()) 签到!.SetActive(onceGame);
        onceGame = false;
        int week = Prefs.GetInt(WeekKey);
        if (Prefs.GetInt(DayKey) == Today)
        {
            MarkClaimed(week);
            return;
        }
        if (week >= 7)
        {
            week = 0;
            Prefs.SetInt(WeekKey, 0);
        }
        MarkClaimed(week);
        var today = Slot(week);
        if (today.IsAlive() && today!.Find("guang") is { } guang)
        {
            guang.SceneObject.SetActive(true);
            var button = guang.SceneObject.GetComponent<Button>() ?? guang.SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(() => Show(签到, PublisherNames.Claim, true));
        }
        var dialog = 签到.IsAlive() ? 签到!.Transform.Find(PublisherNames.Claim) : null;
        var holder = dialog.IsAlive() ? dialog!.SceneObject : null;
        Wire(holder, PublisherNames.ClaimDouble, () => SignIn(true));
        Wire(holder, PublisherNames.ClaimSingle, () => SignIn(false));
    }

    /// <summary>Slots before <paramref name="claimed"/> show their claimed mark; none shows today's highlight.</summary>
    private void MarkClaimed(int claimed)
    {
        for (int i = 0; i < 7; i++)
        {
            var slot = Slot(i);
            if (!slot.IsAlive()) continue;
            if (slot!.Find("guang") is { } g) g.SceneObject.SetActive(false);
            if (slot.Find("ylq") is { } y) y.SceneObject.SetActive(i < claimed);
        }
    }

    /// <summary>Today's claim: once, single or double.</summary>
    public void SignIn(bool twice)
    {
        if (Prefs.GetInt(DayKey) == Today) return; // the dialog stays wired; a day pays once
        int week = Math.Clamp(Prefs.GetInt(WeekKey), 0, 6) + 1;
        Prefs.SetInt(DayKey, Today);
        Prefs.SetInt(WeekKey, week);
        MarkClaimed(week);
        Show(签到, PublisherNames.SignedIn, true);
        Prefs.SetInt(CoinKey, Prefs.GetInt(CoinKey) + 签到金币[week - 1] * (twice ? 2 : 1));
        Show(签到, PublisherNames.Claim, false);
        coinTxtUpdate(0);
    }

    // ---- raffle ----

    private SceneObject? Wheel => 主抽奖.IsAlive() && 主抽奖!.Transform.Find("wheelVideo") is { } w ? w.SceneObject : null;

    private void SetUpRaffle()
    {
        Wire(主抽奖, PublisherNames.Close, () => spinning = false);
        Wire(主抽奖, PublisherNames.Claim, Spin);
        var dialog = 抽奖.IsAlive() ? 抽奖!.Transform.Find(PublisherNames.Claim) : null;
        var holder = dialog.IsAlive() ? dialog!.SceneObject : null;
        Wire(holder, PublisherNames.ClaimDouble, () => ClaimRaffle(true));
        Wire(holder, PublisherNames.ClaimSingle, () => ClaimRaffle(false));
    }

    /// <summary>The slot a draw of 0 to 100 wins.</summary>
    public static int SlotOf(int n) => n switch
    {
        >= 96 => 1,
        >= 86 => 0,
        >= 76 => 6,
        >= 66 => 5,
        >= 56 => 2,
        >= 11 => 7,
        >= 4 => 4,
        _ => 3,
    };

    public void Spin()
    {
        if (spinning) return;
        spinning = true;
        slot = SlotOf(Rng.Next(101));
        targetAngle = slot * 45f;
        var label = 抽奖.IsAlive() ? MyHelper.FindChild<Text>(抽奖!.Transform, PublisherNames.PrizeLabel) : null;
        if (label.IsAlive()) label!.Content = GameText.Get("rewards.wheel.prize").Replace("{0}", 抽奖金币[slot].ToString(CultureInfo.InvariantCulture));
        spinTime = 0f;
        a = SpinStep;
    }

    /// <summary>The wheel's angle about its forward axis, 0 to 360.</summary>
    public float WheelAngle
    {
        get
        {
            var wheel = Wheel;
            if (!wheel.IsAlive()) return 0f;
            var q = wheel!.Transform.LocalRotation;
            float deg = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
            return ((deg % 360f) + 360f) % 360f;
        }
    }

    /// <summary>Within the stop window of the target, measured the short way round (so 355° is 5° from 0°).</summary>
    public static bool StopsAt(float angle, float target)
    {
        float d = MathF.Abs(((angle - target) % 360f + 360f) % 360f);
        return MathF.Min(d, 360f - d) <= StopWindow;
    }

    private void SpinStep()
    {
        // The scaled frame time; the panel outlives the game scene's time manager.
        float dt = Clock.DeltaTime;
        var wheel = Wheel;
        float e = curve.Evaluate(spinTime / SpinSeconds);
        if (wheel.IsAlive())
        {
            float angle = WheelAngle + dt * e * (spinTime / SpinSeconds) * 10000f;
            wheel!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle % 360f * (MathF.PI / 180f));
        }
        spinTime += dt;
        if (spinTime > SpinSeconds && StopsAt(WheelAngle, targetAngle))
        {
            spinning = false;
            a = null;
            Invoke(nameof(ShowRaffleClaim), 2f);
        }
    }

    public void ShowRaffleClaim() => Show(抽奖, PublisherNames.Claim, true);

    private void ClaimRaffle(bool twice)
    {
        if (slot < 0) return;
        Prefs.SetInt(CoinKey, Prefs.GetInt(CoinKey) + 抽奖金币[slot] * (twice ? 2 : 1));
        slot = -1; // one prize a spin
        coinTxtUpdate(0);
        Show(抽奖, PublisherNames.Claim, false);
        Show(抽奖, PublisherNames.PrizeTaken, true);
    }

    // ---- stamina ----

    private void SetUpStamina()
    {
        if (Prefs.GetInt(TiLiFirstKey) == 0)
        {
            Prefs.SetInt(TiLiFirstKey, 1);
            Prefs.SetInt(TiLiKey, defaultTiLi);
        }
        Wire(PublisherNames.HomeStaminaGift, AddFiveTiLi);
        var box = 体力.IsAlive() && 体力!.Transform.ChildCount > 0 ? 体力.Transform.GetChild(0).SceneObject : null;
        Wire(box, PublisherNames.StaminaVideo, AddFiveTiLi);
        Wire(box, PublisherNames.StaminaForCoins, BuyTiLi);
    }

    private void AddFiveTiLi()
    {
        Prefs.SetInt(TiLiKey, Prefs.GetInt(TiLiKey) + 5);
        TiLiTxtUpdate();
    }

    /// <summary>One stamina for 10 coins; with fewer, the not-enough-coins notice and nothing else.</summary>
    public void BuyTiLi()
    {
        int coins = Prefs.GetInt(CoinKey);
        if (coins < 10)
        {
            var poor = Child(Transform, PublisherNames.NoCoins);
            if (poor.IsAlive()) poor!.SetActive(true);
            return;
        }
        Prefs.SetInt(CoinKey, coins - 10);
        coinTxtUpdate(0);
        Prefs.SetInt(TiLiKey, Prefs.GetInt(TiLiKey) + 1);
        TiLiTxtUpdate();
        Show(体力, PublisherNames.StaminaGained, true);
    }

    private static long NowMilliseconds => (long)(WallClock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>One stamina for every two minutes of the wall clock since the last refill, up to 10.</summary>
    public void Refill()
    {
        long now = NowMilliseconds;
        long before = BeforeTime();
        long k = (now - before) / RefillMilliseconds;
        int tiLi = Prefs.GetInt(TiLiKey);
        if (k >= 1 && tiLi <= MaxRefilledTiLi - 1)
        {
            Prefs.SetInt(TiLiKey, (int)Math.Min(tiLi + k, MaxRefilledTiLi));
            Prefs.SetString(BeforeTimeKey, now.ToString(CultureInfo.InvariantCulture));
        }
        TiLiTxtUpdate();
    }

    private long BeforeTime()
    {
        string text = Prefs.GetString(BeforeTimeKey, "0");
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ms)) return ms;
        if (!beforeTimeReported)
        {
            beforeTimeReported = true;
            EditorDebugError.AnyError(typeof(AdMore), "\"" + BeforeTimeKey + "\" is not a number ('" + text + "'); counted as 0", false);
        }
        return 0;
    }
}
