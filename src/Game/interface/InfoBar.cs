/*
 * Turns the player's health and armour into slider values between empty and full. Start subscribes
 * to the player's change events and reads the current state once; each later enabling reads it
 * again through PlayerLink.
 */
using Engine;

namespace Game;

/// <summary>The player's health and armour bars.</summary>
public sealed class InfoBar : FreeComponentTemplate
{
    public Slider? HealthSlider, ArmorSlider;

    /// <summary>
    /// The control subscribed to at start, kept so that OnDestroy unsubscribes from that same
    /// object whatever PlCtrl.I holds by then.
    /// </summary>
    private PlCtrl.HealthControl? bound;

    protected override void InitStart()
    {
        if (PlCtrl.I)
        {
            bound = PlCtrl.I!.ControlHealth;
            bound.ChangeHealth += OnChangeHealth;
            bound.ChangeArmor += OnChangeArmor;
        }
        Refresh();
        // Hidden until here: before its start the bar knows nothing of the player and would show full.
        if (HealthSlider) HealthSlider!.SceneObject.SetActive(true);
        if (ArmorSlider) ArmorSlider!.SceneObject.SetActive(true);
    }

    protected override void SetEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (bound is null) return;
        bound.ChangeHealth -= OnChangeHealth;
        bound.ChangeArmor -= OnChangeArmor;
    }

    private void Refresh()
    {
        if (PlayerLink.Life?.Invoke() is not { } life) return;
        OnChangeHealth(life.hp, life.maxHp);
        OnChangeArmor(life.armor, life.maxArmor);
    }

    public void OnChangeHealth(int val, int max) => Show(HealthSlider, val, max);

    public void OnChangeArmor(int val, int max) => Show(ArmorSlider, val, max);

    private static void Show(Slider? bar, int val, int max)
    {
        if (!bar) return;
        // The cast avoids whole-number division: 30 of 120 gives 0.25. A maximum of 1, 0 or less
        // counts as 1, so nothing divides by zero.
        bar!.Value = (float)val / (max < 2 ? 1 : max);
    }
}
