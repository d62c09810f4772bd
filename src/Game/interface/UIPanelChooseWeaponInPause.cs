/*
 * Redraws the weapon buttons from the player's weapon list and turns a released button into a
 * weapon change. Init has to supply the weapon control before a refresh has any effect, and
 * OnUpdateUIPanelChooseWeaponInPause has to be called whenever the display should catch up, since
 * nothing here polls. The buttons and the clickable elements are two separate arrays, joined by
 * the weapon category and not by position.
 */
using Engine;

namespace Game;

/// <summary>The pause screen's weapon panel: a button per category, enabled for what the player owns, with its
/// ammunition and the current mark; choosing one equips it and asks for an advert.</summary>
public sealed class UIPanelChooseWeaponInPause : IPanelElementUI
{
    public UIButtonChooseWeapon[] ButtonsChooseWeaponPanels = [];
    public UIPointerDownUpElements? ButtonsChooseWeaponPanel;
    public WeapScrN? weaponControl;
    private bool subscribed;

    public void Init(WeapScrN weapon) => weaponControl = weapon;

    protected override void Start()
    {
        // Without a living group the flag stays false, so OnDestroy will not try to remove a
        // handler that was never added.
        if (subscribed || !ButtonsChooseWeaponPanel.IsAlive()) return;
        subscribed = true;
        ButtonsChooseWeaponPanel!.Callback += OnClickChooseWeaponInPause;
    }

    protected override void OnDestroy()
    {
        if (subscribed && ButtonsChooseWeaponPanel.IsAlive()) ButtonsChooseWeaponPanel!.Callback -= OnClickChooseWeaponInPause;
    }

    public void OnUpdateUIPanelChooseWeaponInPause()
    {
        if (!weaponControl.IsAlive()) return;
        var current = weaponControl!.CurrentTypeWeapon;
        // With no weapon data the list is null, and the loop below leaves each category but the
        // fists switched off.
        var available = weaponControl.data.IsAlive() ? weaponControl.data!.AvailableWeapons : null;
        for (int b = 0; b < ButtonsChooseWeaponPanels.Length; b++)
        {
            var button = ButtonsChooseWeaponPanels[b];
            if (!button.IsAlive()) continue;
            int element = ElementOf(button.TypeButton);
            // Fists are offered without looking in the list, and their ammunition text stays
            // empty.
            if (button.TypeButton == WeaponsSubTypes.FISTS)
            {
                button.Set(false, current == WeaponsSubTypes.FISTS, "");
                button.Active(true);
                Clickable(element, true);
                continue;
            }
            // Off is the starting state; only a match found below turns the button on again, so a
            // weapon that was lost disappears on the next refresh.
            button.Set(false, false, "");
            button.Active(false);
            Clickable(element, false);
            if (available is null) continue;
            // The search runs from the end and stops at the first match, so of two weapons of one
            // category at indexes 1 and 3, the one at 3 supplies the ammunition.
            for (int i = available.Count - 1; i >= 0; i--)
            {
                var w = available[i];
                if (!w.IsAlive() || w.SubType != button.TypeButton) continue;
                Clickable(element, true);
                // With 12 rounds in the cage and a CountAmmo of 90 the text is "12/90"; the first
                // argument is false for unlimited ammunition.
                button.Set(!w.UnlimitAmmo, current == button.TypeButton, w.CurrentCountAmmoInCage + "/" + w.CountAmmo);
                button.Active(true);
                break;
            }
        }
    }

    /// <summary>The group's element whose id is the category.</summary>
    private int ElementOf(WeaponsSubTypes type)
    {
        // A result of -1 means no element, which Clickable ignores.
        if (!ButtonsChooseWeaponPanel.IsAlive()) return -1;
        var els = ButtonsChooseWeaponPanel!.Elements;
        for (int i = 0; i < els.Length; i++) if (els[i].ID == (int)type) return i;
        return -1;
    }

    private void Clickable(int element, bool state)
    {
        if (element >= 0 && ButtonsChooseWeaponPanel.IsAlive()) ButtonsChooseWeaponPanel!.ActiveClickable(element, state);
    }

    public void OnClickChooseWeaponInPause(int index, bool state)
    {
        // Only a release (state false) chooses. The index is a position in Elements, while the
        // category comes from that element's ID, the same link ElementOf follows the other way.
        if (state || !ButtonsChooseWeaponPanel.IsAlive() || index < 0 || index >= ButtonsChooseWeaponPanel!.Elements.Length) return;
        var e = ButtonsChooseWeaponPanel.Elements[index];
        // A key works like a finger: a category shown as not owned ignores it too.
        if (e.TriggerTarget.IsAlive() && !e.TriggerTarget!.RaycastTarget) return;
        if (PlCtrl.I.IsAlive()) PlCtrl.I!.ControlWeapon.ChooseWeapon((WeaponsSubTypes)e.ID);
        ADSS.Ins.ShowCustomAd();
    }
}
