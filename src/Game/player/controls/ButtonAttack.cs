/*
 * Swaps one button's pair of pictures between two sets, and remembers the set last asked for so
 * that repeated calls return early.
 */
using Engine;

namespace Game;

/// <summary>Switches the attack button's pictures between fists and gun.</summary>
public sealed class ButtonAttack : Behaviour
{
    public enum State { None = 0, Hands = 1, Shoot = 2 }

    public UIPointerDownUpElements? Button;
    public Sprite? HandsOn, HandsOff, ShootOn, ShootOff;
    /// <summary>
    /// Starts as None, which matches neither setter, so the first call gets past its early return.
    /// </summary>
    public State innerState = State.None;

    public void SetHands()
    {
        if (innerState == State.Hands) return;
        innerState = State.Hands;
        if (Button.IsAlive()) Button.SetSprites(0, HandsOff, HandsOn);
    }

    public void SetShoot()
    {
        if (innerState == State.Shoot) return;
        innerState = State.Shoot;
        if (Button.IsAlive()) Button.SetSprites(0, ShootOff, ShootOn);
    }
}
