using Engine;

namespace Game;

/// <summary>
/// The HUD: the on-foot and in-car control sets, the attack, car and minimap buttons. Buttons act on release,
/// the attack button on both press and release. Hidden from the player's death to the respawn and while the
/// information tabs are open.
/// </summary>
public sealed class UIGamePanel : Behaviour
{
    public static UIGamePanel? I { get => WorldSingleton<UIGamePanel>.Value; set => WorldSingleton<UIGamePanel>.Value = value; }

    public SceneObject? Char, Aim, Car, MiniMap;
    public UIPointerDownUpElements? ButtonsCharControl, ButtonsCarControl, ButtonCar, ButtonMiniMap;
    public ButtonAttack? AttackButton;
    public TouchPad? LookTouchPad;
    public MobileJoystick? MoveJoystick;
    /// <summary>The car-enter picture, shown when a car can be entered or the player drives.</summary>
    public CarEnterButton? CEB;
    public IPanelElementUI? InfoGame;
    public SceneObject? PackagesPanel;

    public event Action<bool>? Activity;
    public event Action<bool>? ClickButtonAttack;
    public event Action? ClickButtonMiniMap;

    private bool subscribed;

    protected override void Awake() => I = this;

    /// <summary>Shows the on-foot set and hides the in-car set; the canvas root calls it when it starts.</summary>
    public void Init()
    {
        Subscribe();
        if (Char.IsAlive()) Char.SetActive(true);
        if (Car.IsAlive()) Car.SetActive(false);
    }

    protected override void Start()
    {
        Subscribe();
        if (CEB.IsAlive()) CEB.Active(false);
    }

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        if (ButtonsCharControl.IsAlive()) ButtonsCharControl.Callback += CharControl;
        if (AttackButton.IsAlive() && AttackButton.Button.IsAlive()) AttackButton.Button.Callback += AttackControl;
        if (ButtonMiniMap.IsAlive()) ButtonMiniMap.Callback += OnClickButtonMiniMap;
        if (ButtonCar.IsAlive()) ButtonCar.Callback += OnClickButtonCar;
        if (InfoGame.IsAlive()) InfoGame.OnActive += OnActiveInfoGame;
        GlobalEventInGame.PlayerIsDeath += OnDeathPlayer;
        GlobalEventInGame.PlayerRespawn += OnRespawnPlayer;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            if (ButtonsCharControl.IsAlive()) ButtonsCharControl.Callback -= CharControl;
            if (AttackButton.IsAlive() && AttackButton.Button.IsAlive()) AttackButton.Button.Callback -= AttackControl;
            if (ButtonMiniMap.IsAlive()) ButtonMiniMap.Callback -= OnClickButtonMiniMap;
            if (ButtonCar.IsAlive()) ButtonCar.Callback -= OnClickButtonCar;
            if (InfoGame.IsAlive()) InfoGame.OnActive -= OnActiveInfoGame;
            GlobalEventInGame.PlayerIsDeath = GlobalEventInGame.Without(GlobalEventInGame.PlayerIsDeath, OnDeathPlayer);
            GlobalEventInGame.PlayerRespawn = GlobalEventInGame.Without(GlobalEventInGame.PlayerRespawn, OnRespawnPlayer);
        }
        if (I == this) I = null;
    }

    protected override void OnEnable() => Activity?.Invoke(true);
    protected override void OnDisable() => Activity?.Invoke(false);

    /// <summary>The on-foot buttons: 0 aim, 1 crouch, 2 jump.</summary>
    public void CharControl(int id, bool pressed)
    {
        if (pressed) return;
        switch (id)
        {
            case 0: UserInterfaceCallback.OnClickAim(); break;
            case 1: UserInterfaceCallback.OnClickCrouch(); break;
            case 2: UserInterfaceCallback.OnClickJump(); break;
        }
    }

    public void AttackControl(int id, bool pressed) => ClickButtonAttack?.Invoke(pressed);

    public void OnClickButtonMiniMap(int id, bool pressed)
    {
        if (pressed) return;
        if (InfoGame.IsAlive()) InfoGame.Active(true);
        ADSS.Ins.ShowCustomAd();
    }

    public void OnClickButtonCar(int id, bool pressed)
    {
        if (!pressed) UserInterfaceCallback.OnClickButtonCar();
    }

    public void OnActivityCar(bool driving)
    {
        if (Char.IsAlive()) Char.SetActive(!driving);
        if (Car.IsAlive()) Car.SetActive(driving);
        if (PackagesPanel.IsAlive()) PackagesPanel.SetActive(!driving);
        if (AttackButton.IsAlive() && AttackButton.Button.IsAlive()) AttackButton.Button.ActiveAll(!driving);
        if (CEB.IsAlive()) CEB.SetSprite(driving);
    }

    /// <summary>A car can be entered (present) or none is near.</summary>
    public void OnSetVehicle(SceneObject? vehicle)
    {
        if (CEB.IsAlive()) CEB.Active(vehicle);
    }

    public void OnActiveInfoGame(int id, bool status)
    {
        if (status)
        {
            SceneObject.SetActive(false);
            ClickButtonMiniMap?.Invoke();
        }
        else SceneObject.SetActive(true);
    }

    /// <summary>A subtitle (a garage's or the paint shop's note) does not stay over the death.</summary>
    public void OnDeathPlayer()
    {
        if (DialogViewer.I.IsAlive()) DialogViewer.I.Hide();
        SceneObject.SetActive(false);
    }

    public void OnRespawnPlayer() => SceneObject.SetActive(true);

    public void ChangeWeapon() { }
    public void DeathPlayer() { }
}
