/*
 * Swaps the button's picture on a click and tells listeners which button it was; returning to the
 * default picture is left to a caller of SetForeground.
 */
using Engine;

namespace Game;

/// <summary>A button that swaps its picture to the clicked one when pressed.</summary>
public sealed class SelItByOnclickN : Behaviour
{
    public Button? SelfButton;
    public Sprite? ClickedSprite, DefaultSprite;
    public event Action<SelItByOnclickN>? ActivateEvent;

    protected override void Awake()
    {
        if (!SelfButton.IsAlive()) SelfButton = GetComponent<Button>();
        if (!SelfButton.IsAlive()) return;
        // Read before the first SetForeground, so a button without a set default returns to the
        // picture it started with.
        if (DefaultSprite is null && SelfButton.TargetGraphic is Image img) DefaultSprite = img.Sprite;
        SetForeground(false);
        SelfButton.OnClick.AddListener(ActivateForeground);
    }

    public void SetForeground(bool active)
    {
        if (SelfButton.IsAlive() && ClickedSprite is not null && SelfButton.TargetGraphic is Image img)
            img.Sprite = active ? ClickedSprite : DefaultSprite;
    }

    public void ActivateForeground()
    {
        // Listeners run first, so one that resets every button, this one included, does not undo
        // the clicked picture.
        ActivateEvent?.Invoke(this);
        SetForeground(true);
    }
}
