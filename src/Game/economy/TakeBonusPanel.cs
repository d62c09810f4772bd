/*
 * Asks the player to take or refuse a bonus and reports the answer as true or false through
 * TakeBonusEvent. ShowPanel fills and opens the panel, and the button group's callback leads to
 * OnButton.
 */
using Engine;

namespace Game;

/// <summary>A take-or-refuse panel for a bonus: button 0 takes it, button 1 refuses; either hides the panel.</summary>
[NotPlaced("the achievements and message panels, which no screen shows")]
public sealed class TakeBonusPanel : IPanelElementUI
{
    public Text? PanelText;
    public Image? BonusImage;
    public UIPointerDownUpElements? Buttons;
    public SceneObject? PanelObject;

    public event Action<bool>? TakeBonusEvent;

    protected override void Start()
    {
        if (Buttons.IsAlive()) Buttons.Callback += OnButton;
    }

    protected override void OnDestroy()
    {
        if (Buttons is not null) Buttons.Callback -= OnButton;
    }

    public void ShowPanel(string text, Sprite? sprite, Action? action)
    {
        if (PanelText.IsAlive()) PanelText.Content = text;
        // Without a sprite the previous picture stays.
        if (BonusImage.IsAlive() && sprite is not null)
        {
            BonusImage.Enabled = true;
            BonusImage.Sprite = sprite;
        }
        if (PanelObject.IsAlive() && !PanelObject.ActiveSelf) Active(true);
    }

    public void OnButton(int id, bool pressed)
    {
        // Acts on release, not on press. The panel is hidden before the event, so a listener may
        // open it again at once.
        if (pressed || id is not (0 or 1)) return;
        Active(false);
        TakeBonusEvent?.Invoke(id == 0);
    }
}
