/*
 * Links one dialog panel to the answers of whoever asked last. A request stores OnAccept and
 * OnCancel and then shows its look, and the panel's ButtonStatus event picks which of the two to
 * call. Start subscribes to the panel and to the player's health and armour, then builds the
 * ready-made requests; OnDestroy takes the subscriptions back. Changes in health and armour go to
 * Offer, which decides whether to raise a request of its own.
 */
using Engine;
using Game;

namespace UserDialogMessage;

/// <summary>The one dialog controller: keeps the current request's answers and offers health and armour when they run low.</summary>
public sealed class ControllerUserDialogMessage : Behaviour
{
    public static ControllerUserDialogMessage? I { get => WorldSingleton<ControllerUserDialogMessage>.Value; set => WorldSingleton<ControllerUserDialogMessage>.Value = value; }

    public UIUserDialogMessage? UIUserDialogMessagePanel;
    public Action? OnAccept, OnCancel;

    public int ProcentHPForExtraHelp = 30;
    public int ProcentArmorForExtraHelp = 30;
    public float TimeToNextExtraHelp = 30f;
    /// <summary>
    /// Game times up to which no new offer is made, one clock for each gift.
    /// </summary>
    public float timeToNextExtraHelpHP, timeToNextExtraHelpArmor;

    public UserDialogMessageControllerParams healthParams = new(), armorParams = new(), deathParams = new(), missionFailParams = new();

    protected override void Awake() => I = this;

    protected override void Start()
    {
        if (UIUserDialogMessagePanel.IsAlive()) UIUserDialogMessagePanel.ButtonStatus += OnButtonsStatus;
        else EditorDebugError.ComponentIsNull(typeof(ControllerUserDialogMessage), typeof(UIUserDialogMessage), false);
        var target = PlCtrl.I.IsAlive() ? PlCtrl.I.PlayerTarget : null;
        // Looked up once: a player target that appears or changes after Start is not followed.
        life = target.IsAlive() ? target.LifeControl : null;
        if (life)
        {
            life!.OnChangeHealth += OnChangeHealth;
            life.OnChangeArmor += OnChangeArmor;
        }
        BuildRequests();
    }

    /// <summary>
    /// Kept so that OnDestroy unsubscribes from the same object Start subscribed to, even if the
    /// player's target has changed since.
    /// </summary>
    private HealScr? life;

    protected override void OnDestroy()
    {
        if (UIUserDialogMessagePanel.IsAlive()) UIUserDialogMessagePanel.ButtonStatus -= OnButtonsStatus;
        if (life)
        {
            life!.OnChangeHealth -= OnChangeHealth;
            life.OnChangeArmor -= OnChangeArmor;
        }
        if (I == this) I = null;
    }

    /// <summary>
    /// Reads the texts and sprites once, so the requests keep what they were built with. Without a
    /// SpriteData the sprites are null.
    /// </summary>
    private void BuildRequests()
    {
        var sprites = SpriteData.I;
        healthParams = new UserDialogMessageControllerParams
        {
            UIParams = Look(GameText.Get("dialog.health.main"), GameText.Get("dialog.cancel"), GameText.Get("dialog.health.accept"), sprites.IsAlive() ? sprites.Health : null, null),
            OnAccept = () => { if (BonCotrlScrN.Instance.IsAlive()) BonCotrlScrN.Instance.GrantBonusByID(GiftType.HEALTH); },
        };
        armorParams = new UserDialogMessageControllerParams
        {
            UIParams = Look(GameText.Get("dialog.armor.main"), GameText.Get("dialog.cancel"), GameText.Get("dialog.armor.accept"), sprites.IsAlive() ? sprites.Armor : null, null),
            OnAccept = () => { if (BonCotrlScrN.Instance.IsAlive()) BonCotrlScrN.Instance.GrantBonusByID(GiftType.ARMOR); },
        };
        // No answers are set here, since OnDeathPlayer takes them from its caller; the
        // mission-fail request works the same way.
        deathParams = new UserDialogMessageControllerParams
        {
            UIParams = Look(GameText.Get("dialog.death.main"), GameText.Get("dialog.death.cancel"), GameText.Get("dialog.death.accept"), null, sprites.IsAlive() ? sprites.Restart : null),
        };
        missionFailParams = new UserDialogMessageControllerParams
        {
            UIParams = Look(GameText.Get("dialog.mission_fail.main"), "", "", null, sprites.IsAlive() ? sprites.Restart : null),
        };

        UserDialogMessageUIParams Look(string main, string cancel, string accept, Sprite? mainSprite, Sprite? cancelSprite) => new()
        {
            main = main, cancel = cancel, accept = accept,
            mainSprite = mainSprite, cancelSprite = cancelSprite, acceptSprite = sprites.IsAlive() ? sprites.AdVideoWatch : null,
            isAccept = true, TypeCancel = TypeCancelButton.Red,
        };
    }

    public void SetUserDialogMessage(UserDialogMessageControllerParams paramets)
    {
        // The new answers replace the old ones, which are dropped without being called.
        OnAccept = paramets.OnAccept;
        OnCancel = paramets.OnCancel;
        Show(paramets.UIParams);
    }

    public void OnDeathPlayer(Action? onAccept, Action? onCancel)
    {
        OnAccept = onAccept;
        OnCancel = onCancel;
        Show(deathParams.UIParams);
    }

    public void OnMissionFail(Action? onAccept, Action? onCancel)
    {
        OnAccept = onAccept;
        OnCancel = onCancel;
        Show(missionFailParams.UIParams);
    }

    private void Show(UserDialogMessageUIParams look)
    {
        if (UIUserDialogMessagePanel.IsAlive()) UIUserDialogMessagePanel.SetParameters(look);
    }

    public void OnButtonsStatus(bool status)
    {
        var act = status ? OnAccept : OnCancel;
        act?.Invoke();
    }

    public void OnChangeHealth(int cur, int max) =>
        Offer(cur, max, ProcentHPForExtraHelp, ref timeToNextExtraHelpHP, GiftType.HEALTH, healthParams);

    public void OnChangeArmor(int cur, int max) =>
        Offer(cur, max, ProcentArmorForExtraHelp, ref timeToNextExtraHelpArmor, GiftType.ARMOR, armorParams);

    private void Offer(int cur, int max, int percent, ref float nextTime, GiftType gift, UserDialogMessageControllerParams request)
    {
        // The limit is a whole number, rounded down: 30 percent of 150 is 45, so 44 can get an
        // offer and 45 cannot; of 99 it is 29. Below 1 there is no offer.
        if (cur < 1 || cur >= max * percent / 100) return;
        float now = TmngrScr.TimeTime;
        if (now <= nextTime) return;
        // Set before the bonus check, so a true answer there also uses up the wait: an offer
        // considered at 100 rules out the next until after 130.
        nextTime = now + TimeToNextExtraHelp;
        if (BonCotrlScrN.Instance.IsAlive() && BonCotrlScrN.Instance.CheckBonusByID(gift)) return;
        SetUserDialogMessage(request);
    }
}
