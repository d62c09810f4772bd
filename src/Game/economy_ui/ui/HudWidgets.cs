/*
 * Shows the player's health and armour, the wanted stars, a floating enemy health bar and a
 * sliding message strip. The player's bars follow change events and are also read afresh through
 * PlayerLink. HBonScN keeps a floating bar present, and EnemyHealCtrlN publishes itself as
 * Instance; after ViewHealthSlider its LateUpdate keeps the bar over the target, while a repeating
 * check hides it when the fight ends. The message strip is a state machine stepped in Update,
 * begun by StartPanel or the hasMission flag.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The player's health and armour bars.</summary>
public sealed class InfoBar : FreeComponentTemplate
{
    public Slider? HealthSlider, ArmorSlider;

    /// <summary>
    /// The control subscribed to at the start, kept so that OnDestroy leaves the same object even
    /// if PlCtrl.I has changed by then.
    /// </summary>
    private PlCtrl.HealthControl? bound;

    protected override void InitStart()
    {
        if (PlCtrl.I)
        {
            bound = PlCtrl.I!.ControlHealth;
            bound.ChangeHealth += OnChangeHealth;
            bound.ChangeArmor += OnChangeArmor;
        }
        Refresh();
        // Hidden until here: before its start the bar knows nothing of the player and would show full.
        if (HealthSlider) HealthSlider!.SceneObject.SetActive(true);
        if (ArmorSlider) ArmorSlider!.SceneObject.SetActive(true);
    }

    protected override void SetEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (bound is null) return;
        bound.ChangeHealth -= OnChangeHealth;
        bound.ChangeArmor -= OnChangeArmor;
    }

    /// <summary>
    /// With no life source, or none to report, the bars keep the values they had.
    /// </summary>
    private void Refresh()
    {
        if (PlayerLink.Life?.Invoke() is not { } life) return;
        OnChangeHealth(life.hp, life.maxHp);
        OnChangeArmor(life.armor, life.maxArmor);
    }

    public void OnChangeHealth(int val, int max) => Show(HealthSlider, val, max);

    public void OnChangeArmor(int val, int max) => Show(ArmorSlider, val, max);

    private static void Show(Slider? bar, int val, int max)
    {
        if (!bar) return;
        // A maximum below 2 counts as 1, so zero never divides; the cast keeps the fraction, so 30
        // of 120 gives 0.25.
        bar!.Value = (float)val / (max < 2 ? 1 : max);
    }
}

/// <summary>The wanted-level stars.</summary>
public sealed class CopStarsPan : Behaviour
{
    public Image?[] StarsImages = [];
    public Sprite? StarOn, StarOff;
    public int lenghtIt;

    protected override void Awake() => lenghtIt = StarsImages.Length;

    public void CheckStars(int stars)
    {
        // Two stars light indexes 0 and 1; a count above the array's length lights them all, and
        // zero lights none. Empty slots are skipped.
        for (int i = 0; i < lenghtIt && i < StarsImages.Length; i++)
            if (StarsImages[i]) StarsImages[i]!.Sprite = i < stars ? StarOn : StarOff;
    }
}

/// <summary>The floating health bar over the last enemy the player hit.</summary>
public sealed class EnemyHealCtrlN : Behaviour
{
    private static readonly WorldStatic<EnemyHealCtrlN?> instanceSlot = new();
    public static EnemyHealCtrlN? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    public const float HeightAboveEnemy = 2.25f;
    /// <summary>
    /// A squared distance, compared without a square root: 10000 stands for 100 units.
    /// </summary>
    public const float MaxDistanceSqr = 10000f;

    public Slider? HealthSlider;
    public Image? SliderFill;
    public Color red = Color.Red, yellow = Color.Yellow, green = Color.Green;
    public SceneObject? MotionCamera;
    public Transform? MotionCameraTransform;
    public Transform? EnemyElementsCanvasTransform;
    public Transform? tform;
    public bool viewedHealthBar;

    protected override void Awake()
    {
        Instance = this;
        if (!MotionCamera) MotionCamera = SceneObject.Find("MotionCamera");
        if (MotionCamera.IsAlive()) MotionCameraTransform = MotionCamera.Transform;
        if (!EnemyElementsCanvasTransform) EnemyElementsCanvasTransform = Transform;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public float Value => HealthSlider.IsAlive() ? HealthSlider.Value : 0f;

    /// <summary>
    /// Without a target the bar keeps following the former one, but its value and colour still
    /// change. Placing it before it is shown keeps it from appearing at an old spot.
    /// </summary>
    public void ViewHealthSlider(float healthValue, Transform? enemyTransform)
    {
        if (enemyTransform)
        {
            tform = enemyTransform;
            viewedHealthBar = true;
            Place();
        }
        if (HealthSlider)
        {
            HealthSlider!.SceneObject.SetActive(true);
            HealthSlider.Value = healthValue;
        }
        // Below 0.3 is red, from 0.3 up to but not including 0.7 yellow, and from 0.7 green.
        if (SliderFill.IsAlive()) SliderFill.Color = healthValue < 0.3f ? red : healthValue >= 0.7f ? green : yellow;
        // The earlier repeat is cancelled first, so that several hits do not pile up checks; the
        // new one starts without delay and then runs each second.
        CancelInvoke(nameof(CheckFightMode));
        InvokeRepeating(nameof(CheckFightMode), 0f, 1f);
    }

    /// <summary>
    /// Keeps the bar only while PlayerLink reports a damager and the shown value is at least 0.01.
    /// A missing delegate counts as no fight, and a missing slider reads as 0, so both hide it.
    /// </summary>
    public void CheckFightMode()
    {
        bool fighting = PlayerLink.HasDamager?.Invoke() ?? false;
        if (fighting && Value >= 0.01f) return;
        DisableSlider();
    }

    public void DisableSlider()
    {
        CancelInvoke(nameof(CheckFightMode));
        if (HealthSlider.IsAlive()) HealthSlider.SceneObject.SetActive(false);
        viewedHealthBar = false;
        tform = null;
    }

    public void PlayerDeath(SceneObject sender) => DisableSlider();

    /// <summary>
    /// Runs after the frame's updates, so the bar follows where the target has already moved. A
    /// lost target hides the bar; without a living player the distance test is skipped.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!viewedHealthBar) return;
        if (!tform)
        {
            DisableSlider();
            return;
        }
        var player = PlayerLink.Controlled;
        if (player.IsAlive() && Vector3.DistanceSquared(player.Position, tform!.Position) > MaxDistanceSqr)
        {
            DisableSlider();
            return;
        }
        Place();
    }

    private void Place()
    {
        var bar = EnemyElementsCanvasTransform;
        if (!bar || !tform) return;
        if (MotionCameraTransform.IsAlive()) bar!.Forward = -MotionCameraTransform.Forward;
        bar!.Position = tform!.Position + Vector3.UnitY * HeightAboveEnemy;
    }
}

/// <summary>Keeps one floating enemy bar in the scene.</summary>
public sealed class HBonScN : Behaviour
{
    private static readonly WorldStatic<HBonScN?> instanceSlot = new();
    public static HBonScN? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public SceneObject? HealthBarTemplate;
    public readonly List<SceneObject> templatesOnScene = [];

    protected override void Awake() => Instance = this;

    protected override void Start() => InvokeRepeating(nameof(FindObjects), 0f, 10f);

    /// <summary>
    /// Repeated every ten seconds from the start: while a bar is registered and one made here still
    /// lives, nothing happens; otherwise the old references are dropped and a new bar is made from
    /// the template.
    /// </summary>
    public void FindObjects()
    {
        if (EnemyHealCtrlN.Instance && templatesOnScene.Any(o => o)) return;
        templatesOnScene.Clear();
        if (!HealthBarTemplate) return;
        templatesOnScene.Add(Instantiate(HealthBarTemplate!));
    }
}

/// <summary>Does nothing; scene data still refer to it.</summary>
public sealed class UIControlViewer : Behaviour
{
    private static readonly WorldStatic<UIControlViewer?> instSlot = new();
    public static UIControlViewer? inst { get => instSlot.Value; set => instSlot.Value = value; }

    protected override void Awake() => inst = this;

    public void OnClickCarEnterButton() { }
    public void GetOutCar() { }
    public void OnActivityCar(bool state) { }
    public void ReloadMiniMissionButton() { }
    public void StartCarMiniMission() { }
    public void StopCarMiniMission() { }
}

/// <summary>The animated message strip: slides down, widens, shows its text, narrows and slides back.</summary>
public sealed class AboutPanN : Behaviour
{
    /// <summary>
    /// The usual round follows the numbers from 0 to 5 and rests in WAIT; a mission panel goes from
    /// WIDENING straight to WAIT and so stays open.
    /// </summary>
    public enum PanelState { MOVE_APPEREANCE = 0, WIDENING = 1, VIEWED = 2, SQUEEZE = 3, MOVE_HIDING = 4, WAIT = 5 }

    public RectTransform? RightEdgeRect, LeftEdgeRect, CenterRect, AchievmentMessageRect, ParentPanelRect;
    public Text? achTXT_MSG;
    public PanelState state = PanelState.WAIT;
    public float wayY = 160f;
    public float itSpeedMaxN = 200f;
    public float itTimerN;
    public float countN;
    public bool isMissionPanel;
    public bool hasMission;

    /// <summary>
    /// flX is how far each edge has moved outward, fdY the slide still to go and initWn its full
    /// length; flLenx and fdeltY keep the right edge's width and the centre's height.
    /// </summary>
    public float flX, flDelt, flLenx, fdY, fdeltY, initWn;
    public Vector3 leftIniPos, rightIniPos;

    public const float HoldSeconds = 5f;

    protected override void Awake()
    {
        if (AchievmentMessageRect.IsAlive()) achTXT_MSG = AchievmentMessageRect.SceneObject.GetComponent<Text>();
        if (achTXT_MSG.IsAlive()) achTXT_MSG.Enabled = false;
        if (CenterRect.IsAlive()) fdeltY = CenterRect.Size.Y;
        if (RightEdgeRect.IsAlive()) flLenx = RightEdgeRect.Size.X;
        if (LeftEdgeRect.IsAlive()) leftIniPos = LeftEdgeRect.LocalPosition;
        if (RightEdgeRect.IsAlive()) rightIniPos = RightEdgeRect.LocalPosition;
        countN = Screen.Width / 6;
        initWn = wayY * Screen.Width / 1280f;
    }

    protected override void Start() => StartPanel();

    public void SetPanelState(PanelState s) => state = s;

    public void SetPanelText(string text)
    {
        if (achTXT_MSG.IsAlive()) achTXT_MSG.Content = text;
    }

    /// <summary>
    /// Puts the edges back and widens again at once, without the slide down.
    /// </summary>
    public void RestartPanel()
    {
        if (LeftEdgeRect.IsAlive()) LeftEdgeRect.LocalPosition = leftIniPos;
        if (RightEdgeRect.IsAlive()) RightEdgeRect.LocalPosition = rightIniPos;
        flX = 0f;
        state = PanelState.WIDENING;
    }

    public void StartPanel()
    {
        // Only a resting strip may start, so a call during the animation cannot refill the slide
        // and carry it too far.
        if (state != PanelState.WAIT) return;
        state = PanelState.MOVE_APPEREANCE;
        // The slide grows with the screen's width: at 1280 wide, with wayY 160 and a height gap of
        // 50, it is 200; at 2560 wide it is 400.
        if (ParentPanelRect && CenterRect)
            initWn = Screen.Width / 1280f * (wayY + 0.8f * MathF.Abs(ParentPanelRect!.LocalPosition.Y - CenterRect!.LocalPosition.Y));
        fdY = initWn;
    }

    protected override void Update()
    {
        if (hasMission)
        {
            // The request is cleared at once, so one setting of the flag starts the strip at most
            // once.
            hasMission = false;
            StartPanel();
        }
        float step = itSpeedMaxN * TmngrScr.TimeDeltaTime;
        switch (state)
        {
            case PanelState.MOVE_APPEREANCE:
                // A negative step lowers the strip; the same slide with a positive step later
                // hides it.
                if (Slide(-step)) state = PanelState.WIDENING;
                break;
            case PanelState.WIDENING:
                Widen(step);
                if (flX >= countN)
                {
                    if (achTXT_MSG.IsAlive()) achTXT_MSG.Enabled = true;
                    if (isMissionPanel) state = PanelState.WAIT;
                    else
                    {
                        itTimerN = HoldSeconds;
                        state = PanelState.VIEWED;
                    }
                }
                break;
            case PanelState.VIEWED:
                itTimerN -= TmngrScr.TimeDeltaTime;
                if (itTimerN <= 0f)
                {
                    if (achTXT_MSG.IsAlive()) achTXT_MSG.Enabled = false;
                    state = PanelState.SQUEEZE;
                }
                break;
            case PanelState.SQUEEZE:
                Widen(-step);
                if (flX <= 0f)
                {
                    if (CenterRect.IsAlive()) CenterRect.SizeDelta = Vector2.Zero;
                    // The slide down used fdY up, so it is refilled here; left at 0, the hiding
                    // slide would end without moving.
                    fdY = initWn;
                    if (achTXT_MSG.IsAlive()) achTXT_MSG.Enabled = false;
                    state = PanelState.MOVE_HIDING;
                }
                break;
            case PanelState.MOVE_HIDING:
                if (Slide(step)) state = PanelState.WAIT;
                break;
            case PanelState.WAIT:
                break;
            default:
                state = PanelState.WAIT;
                break;
        }
    }

    /// <summary>Moves the strip by at most the rest of the slide; true when the slide is done.</summary>
    private bool Slide(float signedStep)
    {
        // With 4 left and a step of 6 it moves 4 and reports done, so both directions cover the
        // same length.
        float d = MathF.Min(MathF.Abs(signedStep), fdY);
        if (CenterRect.IsAlive()) CenterRect.LocalPosition += new Vector3(0, MathF.Sign(signedStep) * d, 0);
        fdY -= d;
        return fdY <= 0f;
    }

    private void Widen(float d)
    {
        // Narrowing stops at the start: with flX at 3, a step of -5 becomes -3, and flX ends at 0.
        if (d < 0f && -d > flX) d = -flX;
        flDelt = d;
        if (RightEdgeRect.IsAlive()) RightEdgeRect.LocalPosition += new Vector3(d, 0, 0);
        if (LeftEdgeRect.IsAlive()) LeftEdgeRect.LocalPosition -= new Vector3(d, 0, 0);
        flX += d;
        if (!CenterRect || !RightEdgeRect || !LeftEdgeRect) return;
        // The centre fills the gap between the edges less the right edge's width: edges at -100
        // and 100 with a width of 20 give 180.
        var size = new Vector2(RightEdgeRect!.LocalPosition.X - LeftEdgeRect!.LocalPosition.X - flLenx, fdeltY);
        CenterRect!.SizeDelta = size;
        if (AchievmentMessageRect)
        {
            AchievmentMessageRect!.SizeDelta = size * 0.8f;
            AchievmentMessageRect.LocalPosition += new Vector3(d * 0.5f, 0, 0);
        }
    }
}
