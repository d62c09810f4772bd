using Engine;

namespace Game;

/// <summary>Desktop: the left mouse button pressed over the world (not over a HUD button) holds the attack
/// button, as a finger on it would; pressed on a person or car where a tap locks, it locks that one first. While a
/// cover mode runs the button is the cover pad's.</summary>
public sealed class AttackMouse : Behaviour
{
    private bool holding;

    /// <summary>While aiming through it, a drag aims the scope and does not fire.</summary>
    public SniperRifleControl? Scope;

    protected override void Update()
    {
        var hud = UIGamePanel.I;
        if (holding && (!Input.GetMouseButton(0) || !hud.IsAlive() || !hud!.SceneObject.ActiveInHierarchy || CoverControlTouchPad.AnyModeRunning))
        {
            holding = false;
            if (hud.IsAlive()) hud!.AttackControl(0, false);
            return;
        }
        if (holding || !Input.GetMouseButtonDown(0) || !hud.IsAlive() || !hud!.SceneObject.ActiveInHierarchy || GameController.Paused || CoverControlTouchPad.AnyModeRunning) return;
        if (Scope.IsAlive() && Scope!.State == SniperRifleControl.SniperControlState.Aim) return;
        if (!OverWorld(Input.MousePosition)) return;
        if (CrshPlayer.Instance.IsAlive() && CrshPlayer.Instance!.Enabled) CrshPlayer.Instance.LockUnderPointer(Input.MousePosition);
        holding = true;
        hud.AttackControl(0, true);
    }

    protected override void OnDisable()
    {
        if (!holding) return;
        holding = false;
        if (UIGamePanel.I.IsAlive()) UIGamePanel.I!.AttackControl(0, false);
    }

    /// <summary>Nothing of the interface is under the pointer but the look pad's areas.</summary>
    public static bool OverWorld(System.Numerics.Vector2 p)
    {
        var top = EventSystem.RaycastTop(p);
        return top is null || top.SceneObject.GetComponent<TouchArea>() is not null;
    }
}
