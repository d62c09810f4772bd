/*
 * Shows the package counts held by PackagesControl on two HUD buttons and turns a button's release
 * into the use of a package. InitStart finds the control and calls SetEnable, which subscribes to
 * both sources and pulls the present counts; later changes arrive through OnChange, and SetDisable
 * detaches. Index 0 is health and 1 is armour in the texts, the button objects and the click ids
 * alike.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>The HUD's two package buttons with their counts; a button shows only while its count is above 0.</summary>
public sealed class UIPanelPackage : FreeComponentTemplate
{
    public PackagesControl? pc;
    public UIPointerDownUpElements? Buttons;
    public Text?[] Texts = [];
    public SceneObject?[] ButtonObjects = [];
    public SceneObject? self;

    protected override void InitStart()
    {
        self = SceneObject;
        pc = PackagesControl.I;
        SetEnable();
    }

    protected override void SetEnable()
    {
        // Removing before adding leaves a single subscription however often this runs, so one
        // click can't use two packages.
        if (Buttons.IsAlive()) { Buttons.Callback -= OnClickButtons; Buttons.Callback += OnClickButtons; }
        if (!pc.IsAlive()) return;
        pc.Change -= OnChange;
        pc.Change += OnChange;
        for (int id = 0; id < 2; id++)
        {
            int count = 0;
            // The event tells only of later changes, so the count at this moment has to be asked
            // for.
            if (pc.GetData(id, ref count)) OnChange(id, count);
        }
    }

    protected override void SetDisable()
    {
        if (Buttons.IsAlive()) Buttons.Callback -= OnClickButtons;
        if (pc.IsAlive()) pc.Change -= OnChange;
    }

    public void Active(bool state)
    {
        // The self field is empty until InitStart has run, so an earlier call falls back to the
        // component's own object.
        var o = self.IsAlive() ? self! : SceneObject;
        if (o.ActiveSelf != state) o.SetActive(state);
    }

    public void OnChange(int kind, int count)
    {
        if (kind < 0 || kind >= Texts.Length) return;
        if (Texts[kind].IsAlive()) Texts[kind]!.Content = count.ToString(CultureInfo.InvariantCulture);
        var button = kind < ButtonObjects.Length ? ButtonObjects[kind] : null;
        if (button.IsAlive() && button.ActiveSelf != count > 0) button.SetActive(count > 0);
    }

    public void OnClickButtons(int id, bool pressed)
    {
        if (pressed || !pc.IsAlive()) return;
        if (id == 1) pc.UseArmorPackage();
        else if (id == 0) pc.UseHealthPackage();
    }
}
