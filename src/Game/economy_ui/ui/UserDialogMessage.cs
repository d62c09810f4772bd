/*
 * Puts one question at a time to the player and routes the answer back to whoever asked. The
 * controller stores the request's two callbacks and hands its look to the panel; the panel hides
 * on a button's release and raises ButtonStatus, which makes the controller run the matching
 * callback. Cancel is reported at once, while accept first goes through a rewarded video, guarded
 * by a request counter. Health and armour changes also reach the controller, which offers help
 * when they run low, with a separate waiting time for each.
 */
using System.Numerics;
using Engine;

namespace Game.UserDialogMessage;

/// <summary>
/// Picks the cancel trigger's sprite: Red takes the panel's Cancel sprite, any other value its
/// Default sprite.
/// </summary>
public enum TypeCancelButton { Red = 0, Default = 1 }

/// <summary>The look of one dialog.</summary>
public sealed class UserDialogMessageUIParams
{
    public string? main, cancel, accept;
    public Sprite? mainSprite, cancelSprite, acceptSprite;
    /// <summary>
    /// When false, the accept trigger is tinted grey and the accept text and picture are left as
    /// they were.
    /// </summary>
    public bool isAccept;
    public TypeCancelButton TypeCancel;
}

/// <summary>One request: its look and its two answers.</summary>
public sealed class UserDialogMessageControllerParams
{
    public UserDialogMessageUIParams UIParams = new();
    public Action? OnAccept, OnCancel;
}

/// <summary>The dialog panel: draws a look and reports the answer. Accept is reported only after a watched rewarded video.</summary>
public sealed class UIUserDialogMessage : IPanelElementUI
{
    public Text? MainMessage, CancelMessage, AcceptMesssage;
    public Image? MainImage, CancelImage, AcceptImage;

    /// <summary>The trigger images of the two elements: 0 cancel, 1 accept.</summary>
    public Image?[] ButtonImages = new Image?[2];

    public Sprite? Cancel, Accept, Default;

    /// <summary>The press-release group of the two elements: 0 cancel, 1 accept.</summary>
    public UIPointerDownUpElements? Buttons;

    // Counts the looks shown and the hides: a video answers only the request that asked for it.
    private int request;
    /// <summary>
    /// Kept so that a skipped video can put the same question again.
    /// </summary>
    private UserDialogMessageUIParams? look;

    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public event Action<bool>? ButtonStatus;

    public bool HasStatusListeners => ButtonStatus is not null;

    /// <summary>
    /// Each OnActive notice moves the counter on, which makes a video asked for under an older
    /// number lose its right to answer.
    /// </summary>
    protected override void Awake() => OnActive += (_, _) => request++;

    /// <summary>Whether the request shown last is still the current one and waits for its video.</summary>
    public bool IsCurrent(int id) => id == request;

    /// <summary>
    /// Fills the panel and then shows it. The counter moves first, so a video still pending from an
    /// earlier request can't answer this one. Null pictures and empty button texts are disabled
    /// rather than drawn blank, and a null main text becomes an empty string.
    /// </summary>
    public void SetParameters(UserDialogMessageUIParams p)
    {
        request++;
        look = p;
        if (MainMessage.IsAlive()) MainMessage.Content = p.main ?? "";
        if (MainImage)
        {
            MainImage!.Enabled = p.mainSprite is not null;
            MainImage.Sprite = p.mainSprite;
        }
        CentreMessage(p.mainSprite is not null);
        if (CancelImage)
        {
            CancelImage!.Enabled = p.cancelSprite is not null;
            CancelImage.Sprite = p.cancelSprite;
        }
        if (CancelMessage)
        {
            CancelMessage!.Enabled = !string.IsNullOrEmpty(p.cancel);
            if (CancelMessage.Enabled) CancelMessage.Content = p.cancel!;
        }
        var acceptTrigger = ButtonImages.Length > 1 ? ButtonImages[1] : null;
        if (p.isAccept)
        {
            if (AcceptMesssage)
            {
                AcceptMesssage!.Enabled = !string.IsNullOrEmpty(p.accept);
                if (AcceptMesssage.Enabled) AcceptMesssage.Content = p.accept!;
            }
            if (AcceptImage.IsAlive()) AcceptImage.Sprite = p.acceptSprite;
            // Undoes the grey that an earlier request without accept may have left on the shared
            // trigger.
            if (acceptTrigger.IsAlive()) acceptTrigger.Color = Color.White;
        }
        else if (acceptTrigger.IsAlive()) acceptTrigger.Color = Grey;
        var cancelTrigger = ButtonImages.Length > 0 ? ButtonImages[0] : null;
        if (cancelTrigger.IsAlive()) cancelTrigger.Sprite = p.TypeCancel == TypeCancelButton.Red ? Cancel : Default;
        Active(true);
    }

    private Vector2 messageBeside, messageSize;
    /// <summary>
    /// Set once the layout's own position and size have been read. Reading them again later would
    /// pick up the centred values and lose the place beside the picture.
    /// </summary>
    private bool messageKept;

    // The message makes room for the picture beside it only while there is one; alone it sits in the middle.
    private void CentreMessage(bool picture)
    {
        if (!MainMessage || MainMessage!.RectTransform is not { } rt) return;
        if (!messageKept)
        {
            messageKept = true;
            messageBeside = rt.AnchoredPosition;
            messageSize = rt.SizeDelta;
        }
        if (picture) { rt.AnchoredPosition = messageBeside; rt.SizeDelta = messageSize; return; }
        rt.AnchoredPosition = new Vector2(0f, messageBeside.Y);
        // The width grows by twice the offset, so the centred text also covers the space freed by
        // the picture: an offset of 60 and a width of 300 give x 0 and a width of 420. Y and the
        // height stay as laid out.
        rt.SizeDelta = new Vector2(messageSize.X + 2f * MathF.Abs(messageBeside.X), messageSize.Y);
    }

    /// <summary>The two elements' press and release: only a release answers.</summary>
    public void OnClickButtonsExtraHelp(int id, bool state)
    {
        if (state) return;
        // Hiding comes before the counter is read below, so a change of the counter caused by this
        // hide is already part of the number the video carries.
        Active(false);
        if (id == 1)
        {
            // With nobody listening for the answer, no video is started.
            if (ButtonStatus is null) return;
            var ads = ADSS.Ins;
            int mine = request;
            var shown = look;
            // Declared before Take because Take compares against them; they get their delegates
            // further down.
            Action? reward = null, skipped = null;
            // Either answer is taken once, and only while no other request was shown or this one hidden.
            bool Take()
            {
                // Clears only its own callbacks, so those registered by a later request stay in
                // place.
                if (ads.rewardCallback == reward) ads.rewardCallback = null;
                if (ads.skipCallback == skipped) ads.skipCallback = null;
                if (mine != request) return false;
                // Uses up the number, so a second call of either callback fails the check above
                // and is ignored.
                request++;
                return true;
            }
            reward = () => { if (Take()) ButtonStatus?.Invoke(true); };
            // A video not watched to the end puts the same question again.
            skipped = () => { if (Take() && shown is not null) SetParameters(shown); };
            // Both callbacks are in place before the video is asked for, so an answer given during
            // that very call still finds them.
            ads.rewardCallback = reward;
            ads.skipCallback = skipped;
            ads.ShowRewardVideoAd();
        }
        else if (id == 0) ButtonStatus?.Invoke(false);
    }
}

/// <summary>The one dialog controller: keeps the current request's answers and offers health and armour when they run low.</summary>
public sealed class ControllerUserDialogMessage : Behaviour
{
    private static readonly WorldStatic<ControllerUserDialogMessage?> iSlot = new();
    public static ControllerUserDialogMessage? I { get => iSlot.Value; set => iSlot.Value = value; }

    public UIUserDialogMessage? UIUserDialogMessagePanel;
    public Action? OnAccept, OnCancel;

    /// <summary>
    /// Thresholds in percent of the maximum; TimeToNextExtraHelp is the least time between two
    /// offers of the same kind.
    /// </summary>
    public int ProcentHPForExtraHelp = 30;
    public int ProcentArmorForExtraHelp = 30;
    public float TimeToNextExtraHelp = 30f;
    /// <summary>
    /// The earliest times for the next offers, kept apart so that a health offer doesn't delay an
    /// armour one.
    /// </summary>
    public float timeToNextExtraHelpHP, timeToNextExtraHelpArmor;

    /// <summary>
    /// Empty until Start has run BuildRequests, which replaces all four.
    /// </summary>
    public UserDialogMessageControllerParams healthParams = new(), armorParams = new(), deathParams = new(), missionFailParams = new();

    protected override void Awake() => I = this;

    protected override void Start()
    {
        if (UIUserDialogMessagePanel.IsAlive()) UIUserDialogMessagePanel.ButtonStatus += OnButtonsStatus;
        else EditorDebugError.ComponentIsNull(typeof(ControllerUserDialogMessage), typeof(UIUserDialogMessage), false);
        var target = PlCtrl.I.IsAlive() ? PlCtrl.I.PlayerTarget : null;
        life = target.IsAlive() ? target.LifeControl : null;
        if (life)
        {
            life!.OnChangeHealth += OnChangeHealth;
            life.OnChangeArmor += OnChangeArmor;
        }
        BuildRequests();
    }

    /// <summary>
    /// The object subscribed to in Start, kept so that OnDestroy unsubscribes from that same one
    /// even if the player's target has changed since.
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
    /// Builds the four looks from the game's texts and sprites; without SpriteData the pictures are
    /// null and the panel hides or blanks them. The health and armour requests carry their own
    /// accept action, which activates the bonus. The texts are read here once, so a later change of
    /// language needs another call.
    /// </summary>
    private void BuildRequests()
    {
        var sprites = SpriteData.I;
        healthParams = new UserDialogMessageControllerParams
        {
            UIParams = Look(GameText.Get("dialog.health.main"), GameText.Get("dialog.cancel"), GameText.Get("dialog.health.accept"), sprites.IsAlive() ? sprites.Health : null, null),
            OnAccept = () => { if (BonCotrlScrN.Instance.IsAlive()) BonCotrlScrN.Instance.ActiveBonusByID(GiftType.HEALTH); },
        };
        armorParams = new UserDialogMessageControllerParams
        {
            UIParams = Look(GameText.Get("dialog.armor.main"), GameText.Get("dialog.cancel"), GameText.Get("dialog.armor.accept"), sprites.IsAlive() ? sprites.Armor : null, null),
            OnAccept = () => { if (BonCotrlScrN.Instance.IsAlive()) BonCotrlScrN.Instance.ActiveBonusByID(GiftType.ARMOR); },
        };
        // No answers here or in the mission-fail request: OnDeathPlayer and OnMissionFail receive
        // them from the caller with each call.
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

    /// <summary>
    /// Replaces the answers of any earlier request before showing the new look, so a button can't
    /// run a callback belonging to the question it replaced. A null callback means that answer only
    /// closes the panel.
    /// </summary>
    public void SetUserDialogMessage(UserDialogMessageControllerParams paramets)
    {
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

    /// <summary>
    /// Called by the panel after it has hidden itself, so a callback is free to put a new question
    /// straight away.
    /// </summary>
    public void OnButtonsStatus(bool status)
    {
        var act = status ? OnAccept : OnCancel;
        act?.Invoke();
    }

    public void OnChangeHealth(int cur, int max) =>
        Offer(cur, max, ProcentHPForExtraHelp, ref timeToNextExtraHelpHP, GiftType.HEALTH, healthParams);

    public void OnChangeArmor(int cur, int max) =>
        Offer(cur, max, ProcentArmorForExtraHelp, ref timeToNextExtraHelpArmor, GiftType.ARMOR, armorParams);

    /// <summary>
    /// Offers a gift when a value falls below its threshold. With a maximum of 100 and 30 percent
    /// the limit is 30: 29 qualifies, 30 does not. Values below 1 are left out, so a dead player
    /// gets no health offer. The time is passed by reference so that health and armour share this
    /// code but keep their own waits.
    /// </summary>
    private void Offer(int cur, int max, int percent, ref float nextTime, GiftType gift, UserDialogMessageControllerParams request)
    {
        if (cur < 1 || cur >= max * percent / 100) return;
        float now = TmngrScr.TimeTime;
        if (now <= nextTime) return;
        // The wait starts even when the bonus check below ends the offer: at time 100 with a wait
        // of 30, the next attempt passes only after 130.
        nextTime = now + TimeToNextExtraHelp;
        if (BonCotrlScrN.Instance.IsAlive() && BonCotrlScrN.Instance.CheckBonusByID(gift)) return;
        SetUserDialogMessage(request);
    }
}
