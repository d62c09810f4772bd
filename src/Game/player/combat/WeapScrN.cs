using Engine;

namespace Game;

// Least stand-ins for the weapon controller and the melee brain: the slot choice and the two attack
// handlers the player hub binds to the attack button. The full controllers replace these.

public class WeapScrN : Behaviour
{
    public WeaponsSubTypes CurrentTypeWeapon = WeaponsSubTypes.FISTS;

    /// <summary>Slots with a gun the character may take (FISTS is always allowed).</summary>
    public readonly HashSet<WeaponsSubTypes> AvailableSlots = [];

    private bool chosen;

    /// <summary>Takes a slot: refused for MELEE, for a slot without a gun, and for the slot already chosen
    /// (except the very first choice, which accepts the current slot).</summary>
    public bool ChooseWeapon(WeaponsSubTypes slot)
    {
        if (slot == WeaponsSubTypes.MELEE) return false;
        if (slot != WeaponsSubTypes.FISTS && !AvailableSlots.Contains(slot)) return false;
        if (chosen && slot == CurrentTypeWeapon) return false;
        chosen = true;
        CurrentTypeWeapon = slot;
        return true;
    }

    public int ShotRequests;
    public void ShootWorkaround(bool pressed) { if (pressed) ShotRequests++; }
}
