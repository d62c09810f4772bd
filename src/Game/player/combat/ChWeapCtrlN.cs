/*
 * Follows one weapon controller and passes its changes on to the HUD. Start, or Update if the
 * player appears later, hands the controller to OnChangeWeapon, which subscribes to its two
 * events. A weapon change runs through OnChangeCurrentWeapon to whichever refresh
 * ChangeInnerWeapon holds, the HUD's or the pause panel's, and then to the scope check; an
 * ammunition change goes straight to the label. Input flows the other way: buttons, keys and wheel
 * only ask the player's ControlWeapon for a slot, and the picture changes when its event comes
 * back.
 */
using System.Collections.Immutable;
using Engine;

namespace Game;

/// <summary>
/// The HUD side of weapon choice: keeps the weapon button's picture, the attack button's skin and the ammunition
/// label up to date, turns the weapon buttons, the keys 1-5 and the mouse wheel into slot changes, opens the
/// pause weapon panel and hides the weapon buttons while the player drives.
/// </summary>
public sealed class ChWeapCtrlN : Behaviour
{
    public static ChWeapCtrlN? Instance { get => WorldSingleton<ChWeapCtrlN>.Value; set => WorldSingleton<ChWeapCtrlN>.Value = value; }

    public UIPanelChooseWeaponInPause? UIPanelInPause;
    public UIPanelChooseWeaponInGame? UIPanelInGame;
    public ButtonAttack? AttackButton;
    public WeapScrN? WeaponControl;
    /// <summary>
    /// Holds a single refresh, assigned rather than added: opening the pause panel replaces the
    /// HUD's refresh, closing puts it back.
    /// </summary>
    public Action? ChangeInnerWeapon;

    public event Action? SniperRifleOn;
    public event Action? SniperRifleOff;

    /// <summary>
    /// These remember what was last applied, so handlers are not subscribed twice and the scope
    /// events fire only on a real change.
    /// </summary>
    private bool callbackOn, subscribedPanel, inCar, scoped;

    /// <summary>Keys 1 to 5 choose these slots.</summary>
    public static readonly ImmutableArray<WeaponsSubTypes> SlotKeys =
        [WeaponsSubTypes.FISTS, WeaponsSubTypes.PISTOLS, WeaponsSubTypes.SHOTGUNS, WeaponsSubTypes.RIFLES, WeaponsSubTypes.SNIPER_RIFLES];

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        // With no player yet this passes null, which OnChangeWeapon ignores; Update then catches
        // up.
        OnChangeWeapon(PlCtrl.I.IsAlive() ? PlCtrl.I!.ControlWeapon.Weapon : null);
        if (UIPanelInPause.IsAlive() && !subscribedPanel)
        {
            UIPanelInPause!.OnActive += ActiveChooseWeaponPanelUI;
            subscribedPanel = true;
        }
        // Gives the button a skin even without a weapon controller, since the refresh below
        // returns early in that case.
        if (AttackButton.IsAlive()) AttackButton!.SetHands();
        OnCloseChoosePanel();
    }

    protected override void OnDestroy()
    {
        if (WeaponControl.IsAlive())
        {
            WeaponControl!.Change -= OnChangeCurrentWeapon;
            WeaponControl.ChangePWGun -= OnUpdateWeaponProperty;
        }
        ActiveButtonsCallback(false);
        if (subscribedPanel && UIPanelInPause.IsAlive()) UIPanelInPause!.OnActive -= ActiveChooseWeaponPanelUI;
        // A newer instance may already have registered itself in Awake; only this one's own
        // registration is cleared.
        if (Instance == this) Instance = null;
    }

    public void ChooseNextWeapon() { if (PlCtrl.I.IsAlive()) PlCtrl.I!.ControlWeapon.ChooseNextSubTypeWeapon(); }
    public void ChoosePrevWeapon() { if (PlCtrl.I.IsAlive()) PlCtrl.I!.ControlWeapon.ChoosePrevSubTypeWeapon(); }

    public void ActiveButtonsCallback(bool state)
    {
        if (state == callbackOn) return;
        var group = UIPanelInGame.IsAlive() ? UIPanelInGame!.ButtonsChooseWeapon : null;
        // Set even when there is no button group, because Update also reads this flag to allow the
        // keys and wheel.
        callbackOn = state;
        if (!group.IsAlive()) return;
        if (state) group!.Callback += OnClickChooseWeaponUI;
        else group!.Callback -= OnClickChooseWeaponUI;
    }

    public void OnClickChooseWeaponUI(int id, bool pressed)
    {
        // Acts on release, so one press and release gives one action.
        if (pressed) return;
        switch (id)
        {
            case 0: ChoosePrevWeapon(); break;
            case 1: ChooseNextWeapon(); break;
            case 2:
                if (UIPanelInPause.IsAlive()) UIPanelInPause!.Active(true);
                ADSS.Ins.ShowCustomAd();
                break;
        }
    }

    public void OnChangeWeapon(WeapScrN? w)
    {
        if (w is null || !w) return;
        // The old controller is let go first, so passing the same one twice still leaves one
        // subscription to each event.
        if (WeaponControl.IsAlive())
        {
            WeaponControl!.Change -= OnChangeCurrentWeapon;
            WeaponControl.ChangePWGun -= OnUpdateWeaponProperty;
        }
        WeaponControl = w;
        w.Change += OnChangeCurrentWeapon;
        w.ChangePWGun += OnUpdateWeaponProperty;
        ActiveButtonsCallback(true);
        if (UIPanelInPause.IsAlive()) UIPanelInPause!.Init(w);
    }

    public void OnChangeCurrentWeapon(WeapScrN w)
    {
        // Must come before the refresh, because OnUpdateChooseWeaponUI reads the slot from this
        // field.
        WeaponControl = w;
        ChangeInnerWeapon?.Invoke();
        Scope(w.CurrentTypeWeapon == WeaponsSubTypes.SNIPER_RIFLES && !inCar);
    }

    /// <summary>The scope is offered with the sniper rifle in hand, on foot.</summary>
    private void Scope(bool on)
    {
        if (on == scoped) return;
        scoped = on;
        if (on) SniperRifleOn?.Invoke();
        else SniperRifleOff?.Invoke();
    }

    public void OnUpdateChooseWeaponUI()
    {
        if (!WeaponControl.IsAlive()) return;
        var slot = WeaponControl!.CurrentTypeWeapon;
        // The slot goes out as its enum number, so renumbering WeaponsSubTypes changes which
        // picture is asked for.
        if (UIPanelInGame.IsAlive()) UIPanelInGame!.SetSprite(2, (int)slot);
        var label = UIPanelInGame.IsAlive() ? UIPanelInGame!.LabelCountAmmoInGame : null;
        if (slot == WeaponsSubTypes.FISTS)
        {
            if (AttackButton.IsAlive()) AttackButton!.SetHands();
            if (label.IsAlive()) label!.Enabled = false;
            return;
        }
        if (AttackButton.IsAlive()) AttackButton!.SetShoot();
        // Only provisional: the call below hides the label again for a gun with unlimited
        // ammunition.
        if (label.IsAlive()) label!.Enabled = true;
        if (WeaponControl.PW.IsAlive()) OnUpdateWeaponProperty(WeaponControl.PW!);
    }

    public void OnUpdateWeaponProperty(PropertiesWeapon g)
    {
        var label = UIPanelInGame.IsAlive() ? UIPanelInGame!.LabelCountAmmoInGame : null;
        if (!label.IsAlive()) return;
        label!.Enabled = !g.UnlimitAmmo;
        // The cage comes first: 7 in the cage with a CountAmmo of 40 reads "7/40".
        if (!g.UnlimitAmmo) label.Content = g.CurrentCountAmmoInCage + "/" + g.CountAmmo;
    }

    public void ActiveChooseWeaponPanelUI(int id, bool shown)
    {
        if (shown) OnActiveChoosePanel();
        else OnCloseChoosePanel();
    }

    public void OnActiveChoosePanel()
    {
        // Without a pause panel this becomes null, and weapon changes redraw nothing until
        // OnCloseChoosePanel runs.
        ChangeInnerWeapon = UIPanelInPause.IsAlive() ? UIPanelInPause!.OnUpdateUIPanelChooseWeaponInPause : null;
        ChangeInnerWeapon?.Invoke();
    }

    public void OnCloseChoosePanel()
    {
        ChangeInnerWeapon = OnUpdateChooseWeaponUI;
        ChangeInnerWeapon();
    }

    public void OnActivityCar(bool driving)
    {
        inCar = driving;
        var group = UIPanelInGame.IsAlive() ? UIPanelInGame!.ButtonsChooseWeapon : null;
        if (group.IsAlive()) group!.ActiveAll(!driving);
        if (UIPanelInGame.IsAlive()) UIPanelInGame!.SceneObject.SetActive(!driving);
        // The slot is read afresh on leaving the car, since a change to the sniper rifle while
        // driving raised no scope event.
        if (driving) Scope(false);
        else if (WeaponControl.IsAlive()) Scope(WeaponControl!.CurrentTypeWeapon == WeaponsSubTypes.SNIPER_RIFLES);
    }

    protected override void Update()
    {
        // The HUD may start before the player: follow his weapon controller once it is there.
        if (!WeaponControl.IsAlive() && PlCtrl.I.IsAlive() && PlCtrl.I!.ControlWeapon.Weapon.IsAlive())
        {
            OnChangeWeapon(PlCtrl.I.ControlWeapon.Weapon);
            // OnChangeWeapon only subscribes and redraws nothing on the HUD, so the current weapon
            // has to be drawn here.
            ChangeInnerWeapon?.Invoke();
        }
        var controlled = PlScrN.CurrentObjectPlayerControl;
        var me = PlScrN.Info.IsAlive() ? PlScrN.Info!.TF : null;
        // Driving means that the controlled transform is not the player's own; if either is
        // missing he counts as on foot.
        bool driving = controlled.IsAlive() && me is not null && controlled != me;
        // Runs before the pause check below, so entering or leaving a car is noticed even while
        // paused.
        if (driving != inCar) OnActivityCar(driving);
        if (!callbackOn || inCar || GameController.Paused || !PlCtrl.I.IsAlive()) return;
        var weapons = PlCtrl.I!.ControlWeapon;
        // The index links key to slot: i = 2 is Alpha3 and picks SHOTGUNS, so reordering SlotKeys
        // remaps the keys.
        for (int i = 0; i < SlotKeys.Length; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) weapons.ChooseWeapon(SlotKeys[i]);
        float wheel = Input.MouseScrollDelta;
        // Only the sign counts, so a fast spin still moves one slot per frame.
        if (wheel > 0f) weapons.ChooseNextSubTypeWeapon();
        else if (wheel < 0f) weapons.ChoosePrevSubTypeWeapon();
    }
}
