using System.Numerics;
using Engine;

namespace Game;

/// <summary>The in-game canvas root: publishes the canvas camera, starts the HUD and the pause screen, leaves for the menu.</summary>
public sealed class GameMenu : Behaviour
{
    public static GameMenu? Instance;

    /// <summary>The camera of the interface canvas (none for an overlay canvas).</summary>
    public static Camera? UICamera;

    public UIGamePanel? GamePanel;
    public UIPausePanel? PausePanel;
    public Transform? CanvasRoot;
    public Canvas? Canvas;
    public RectTransform? ParentTakenMoneyView;

    protected override void Awake()
    {
        Instance = this;
        if (!CanvasRoot) CanvasRoot = Transform;
        Canvas ??= GetComponentInParent<Canvas>();
        UICamera = Canvas?.WorldCamera;
    }

    protected override void Start()
    {
        if (GamePanel) GamePanel!.Init();
        if (PausePanel) PausePanel!.Init();
    }

    public void SetParentTakenMoneyView(RectTransform? obj)
    {
        if (!obj || !ParentTakenMoneyView) return;
        obj!.SetParent(ParentTakenMoneyView, true);
        obj.LocalScale = Vector3.One;
    }

    public void OnMenu()
    {
        StaticData.SavePlayerData();
        SceneLoadAnalytics.SceneLoad(SceneLoadAnalytics.MenuScene);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) { Instance = null; UICamera = null; }
    }
}

/// <summary>
/// The HUD as far as the on-foot controls: it turns the on-foot buttons' releases into the player's input
/// events and raises the attack button's presses and releases.
/// </summary>
public sealed class UIGamePanel : Behaviour
{
    public static UIGamePanel? I;

    public SceneObject? Char;
    public UIPointerDownUpElements? ButtonsCharControl;
    public ButtonAttack? AttackButton;
    public TouchPad? LookTouchPad;
    public MobileJoystick? MoveJoystick;
    public event Action<bool>? ClickButtonAttack;
    private bool subscribed;

    protected override void Awake() => I = this;

    public void Init()
    {
        if (subscribed) return;
        subscribed = true;
        if (ButtonsCharControl) ButtonsCharControl!.Callback += CharControl;
        if (AttackButton && AttackButton!.Button) AttackButton.Button!.Callback += AttackControl;
    }

    private void CharControl(int id, bool pressed)
    {
        if (pressed) return;
        switch (id)
        {
            case 0: UserInterfaceCallback.OnClickAim(); break;
            case 1: UserInterfaceCallback.OnClickCrouch(); break;
            case 2: UserInterfaceCallback.OnClickJump(); break;
        }
    }

    private void AttackControl(int id, bool pressed) => ClickButtonAttack?.Invoke(pressed);

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }
}
