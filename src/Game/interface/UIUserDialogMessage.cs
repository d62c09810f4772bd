using System.Numerics;
using Engine;
using Game;

namespace UserDialogMessage;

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
    private UserDialogMessageUIParams? look;

    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public event Action<bool>? ButtonStatus;

    public bool HasStatusListeners => ButtonStatus is not null;

    protected override void Awake() => OnActive += (_, _) => request++;

    /// <summary>Whether the request shown last is still the current one and waits for its video.</summary>
    public bool IsCurrent(int id) => id == request;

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
            if (acceptTrigger.IsAlive()) acceptTrigger.Color = Color.White;
        }
        else if (acceptTrigger.IsAlive()) acceptTrigger.Color = Grey;
        var cancelTrigger = ButtonImages.Length > 0 ? ButtonImages[0] : null;
        if (cancelTrigger.IsAlive()) cancelTrigger.Sprite = p.TypeCancel == TypeCancelButton.Red ? Cancel : Default;
        Active(true);
    }

    private Vector2 messageBeside, messageSize;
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
        rt.SizeDelta = new Vector2(messageSize.X + 2f * MathF.Abs(messageBeside.X), messageSize.Y);
    }

    /// <summary>The two elements' press and release: only a release answers.</summary>
    public void OnClickButtonsExtraHelp(int id, bool state)
    {
        if (state) return;
        Active(false);
        if (id == 1)
        {
            if (ButtonStatus is null) return;
            var ads = ADSS.Ins;
            int mine = request;
            var shown = look;
            Action? reward = null, skipped = null;
            // Either answer is taken once, and only while no other request was shown or this one hidden.
            bool Take()
            {
                if (ads.rewardCallback == reward) ads.rewardCallback = null;
                if (ads.skipCallback == skipped) ads.skipCallback = null;
                if (mine != request) return false;
                request++;
                return true;
            }
            reward = () => { if (Take()) ButtonStatus?.Invoke(true); };
            // A video not watched to the end puts the same question again.
            skipped = () => { if (Take() && shown is not null) SetParameters(shown); };
            ads.rewardCallback = reward;
            ads.skipCallback = skipped;
            ads.ShowRewardVideoAd();
        }
        else if (id == 0) ButtonStatus?.Invoke(false);
    }
}
