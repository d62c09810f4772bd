using Engine;

namespace Game;

/// <summary>Desktop: Esc opens the pause menu, and closes whatever the pause screen shows.</summary>
public sealed class PauseKey : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || UIPausePanel.I is not { } p) return;
        // Esc over a notice closes the notice only.
        if (ControllerMessageForUser.I is { } notices && (notices.Showing || notices.KeyTakenThisFrame)) return;
        int open = p.GetActiveElement();
        if (open >= 0) p.ActivePanelByID(open, false);
        else p.ActivePanelByID(0, true);
    }
}
