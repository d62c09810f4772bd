using Engine;

namespace Game;

public static partial class UserInterfaceCallback
{
    public static event Action? ClickAim;
    public static event Action? ClickButtonCar;

    public static void OnClickAim() => ClickAim?.Invoke();
    public static void OnClickCrouch() => RaiseCrouch();
    public static void OnClickJump() => RaiseJump();
    public static void OnClickButtonCar() => ClickButtonCar?.Invoke();
}

/// <summary>
/// The HUD: the on-foot and in-car control sets, the attack, car and minimap buttons. Buttons act on release,
/// the attack button on both press and release. Hidden from the player's death to the respawn and while the
/// information tabs are open.
/// </summary>
public sealed class UIGamePanel : Behaviour
{
    public static UIGamePanel? I;

    public SceneObject? Char, Aim, Car, MiniMap;
    /// <summary>The attack button's elements: they take touches only on foot.</summary>
    public Image?[] AttackElements = [];
    /// <summary>The car-enter picture, shown when a car can be entered or the player drives.</summary>
    public Image? CEB;
    public Sprite? InCarSprite, OutCarSprite;
    public IPanelElementUI? InfoGame;
    public SceneObject? PackagesPanel;

    public event Action<bool>? Activity;
    public event Action<bool>? ClickButtonAttack;
    public event Action? ClickButtonMiniMap;

    protected override void Awake() => I = this;

    protected override void Start()
    {
        if (InfoGame) InfoGame!.OnActive += OnActiveInfoGame;
        GlobalEventInGame.PlayerIsDeath += OnDeathPlayer;
        GlobalEventInGame.PlayerRespawn += OnRespawnPlayer;
        if (CEB) CEB!.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (InfoGame) InfoGame!.OnActive -= OnActiveInfoGame;
        GlobalEventInGame.PlayerIsDeath = GlobalEventInGame.Without(GlobalEventInGame.PlayerIsDeath, OnDeathPlayer);
        GlobalEventInGame.PlayerRespawn = GlobalEventInGame.Without(GlobalEventInGame.PlayerRespawn, OnRespawnPlayer);
        if (I == this) I = null;
    }

    protected override void OnEnable() => Activity?.Invoke(true);
    protected override void OnDisable() => Activity?.Invoke(false);

    public void Init()
    {
        Char?.SetActive(true);
        Car?.SetActive(false);
    }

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
        if (InfoGame) InfoGame!.Active(true);
        ADSS.Ins.ShowCustomAd();
    }

    public void OnClickButtonCar(int id, bool pressed)
    {
        if (!pressed) UserInterfaceCallback.OnClickButtonCar();
    }

    public void OnActivityCar(bool driving)
    {
        Char?.SetActive(!driving);
        Car?.SetActive(driving);
        PackagesPanel?.SetActive(!driving);
        foreach (var e in AttackElements)
            if (e) e!.RaycastTarget = !driving;
        if (CEB) CEB!.Sprite = driving ? OutCarSprite : InCarSprite;
    }

    /// <summary>A car can be entered (present) or none is near.</summary>
    public void OnSetVehicle(SceneObject? vehicle)
    {
        if (CEB) CEB!.SceneObject.SetActive(vehicle);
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

    public void OnDeathPlayer() => SceneObject.SetActive(false);

    public void OnRespawnPlayer() => SceneObject.SetActive(true);

    public void ChangeWeapon() { }
    public void DeathPlayer() { }
}
