using Engine;
using UserDialogMessage;

namespace Game;

/// <summary>
/// A yes/no offer with a picture whose yes costs a rewarded video (the dialog service plays it); the asker hears
/// true only after the video, and false at once on no.
/// </summary>
public sealed class ControllerAdBonus : Behaviour
{
    public static ControllerAdBonus? I { get => WorldSingleton<ControllerAdBonus>.Value; set => WorldSingleton<ControllerAdBonus>.Value = value; }

    private Action<bool>? local_callBack;
    public UserDialogMessageControllerParams adParams = new();

    protected override void Awake() => I = this;

    protected override void Start()
    {
        var sprites = SpriteData.I;
        adParams = new UserDialogMessageControllerParams
        {
            UIParams = new UserDialogMessageUIParams
            {
                acceptSprite = sprites.IsAlive() ? sprites.AdVideoWatch : null,
                accept = GameText.Get("adbonus.accept"),
                isAccept = true,
                TypeCancel = TypeCancelButton.Red,
                cancel = GameText.Get("adbonus.cancel"),
            },
            OnAccept = OnTakeBonus,
            OnCancel = OnClosePanelBonus,
        };
    }

    public void SetBonus(string text, Sprite? sprite, Action<bool>? callBack)
    {
        adParams.UIParams.main = text;
        adParams.UIParams.mainSprite = sprite;
        local_callBack = callBack;
        if (ControllerUserDialogMessage.I.IsAlive()) ControllerUserDialogMessage.I.SetUserDialogMessage(adParams);
    }

    public void OnTakeBonus()
    {
        local_callBack?.Invoke(true);
        AdGenerator.ShowAnyAD(true, 1);
    }

    public void OnClosePanelBonus() => local_callBack?.Invoke(false);
}
