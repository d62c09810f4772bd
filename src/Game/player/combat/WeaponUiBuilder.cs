/*
 * Assembles the weapon interface from code and hands back the wired components. BuildHud needs the
 * panel that BuildPausePanel returns, so the pause panel has to be built first; the resulting
 * controller then holds both. BuildScopeOverlay stands apart and returns a hidden SniperRifleUI
 * that its caller still has to connect with Init. All slot pictures come from Icon, which passes
 * GameSprites a baked name and PlainIcon as the way to draw a substitute.
 */
using System.Collections.Immutable;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The weapon choice interface built in code: the in-game weapon buttons with the ammunition label,
/// the pause weapon panel and the scope's overlay.</summary>
public static class WeaponUiBuilder
{
    private static readonly Color ButtonColor = new(0.08f, 0.09f, 0.12f, 0.55f);
    private static readonly Color KeyColor = new(1, 0.85f, 0.4f);

    /// <summary>Slots the pause panel offers, in order; their keys are 1 to 5.</summary>
    public static ImmutableArray<WeaponsSubTypes> PanelSlots => ChWeapCtrlN.SlotKeys;

    public static ChWeapCtrlN BuildHud(Transform onFoot, ButtonAttack attack, UIPanelChooseWeaponInPause pausePanel)
    {
        var root = UiBuild.Stretch("ChooseWeapon", onFoot).SceneObject;
        var panel = root.AddComponent<UIPanelChooseWeaponInGame>();
        // The array index is the slot's enum number, so every value below LAST needs an entry,
        // including slots the pause panel does not offer.
        panel.WeaponSpritesWeapon = Enumerable.Range(0, (int)WeaponsSubTypes.LAST).Select(i => (Sprite?)Icon((WeaponsSubTypes)i)).ToArray();
        var group = root.AddComponent<UIPointerDownUpElements>();
        var prev = Round(root.Transform, "Prev", "<", "Wheel-", new Vector2(-290, 90), 70);
        var next = Round(root.Transform, "Next", ">", "Wheel+", new Vector2(-70, 90), 70);
        var current = Round(root.Transform, "Current", "", "1-5", new Vector2(-180, 90), 110);
        current.isImage = true;
        var icon = UiBuild.Image("Icon", current.TriggerTarget!.Transform, UiBuild.Centre, UiBuild.Centre, new Vector2(0, 12), new Vector2(80, 40), Color.White, panel.WeaponSpritesWeapon[0]);
        // The icon lies over the button; with raycasts off, presses reach the button's own image
        // beneath it. The other decorative images here follow the same rule.
        icon.RaycastTarget = false;
        current.Image = icon;
        group.Elements = [prev, next, current];
        // Elements has to be filled before this call, since the triggers are wired from it.
        group.WireTriggers();
        panel.ButtonsChooseWeapon = group;
        var label = UiBuild.Text(UiBuild.Stretch("LabelCountAmmoInGame", root.Transform), "", 26, Color.White, TextAnchor.MiddleCenter, outline: true);
        // Shares the current button's x of -180. Its centre lies 72 below the button's, which is
        // the button's radius of 55 plus half the label's height of 34, so the label sits just
        // under the circle.
        label.RectTransform.Place(new(1, 0.5f), new(0.5f, 0.5f), new(-180, 18), new(200, 34));
        label.Enabled = false;
        panel.LabelCountAmmoInGame = label;

        // The controller stays awake while the on-foot set is hidden (in a car).
        var holder = new SceneObject("ChWeapCtrlN");
        // If onFoot has no parent, the holder goes under onFoot itself and is then hidden along
        // with it.
        holder.Transform.SetParent(onFoot.Parent ?? onFoot, false);
        var ctrl = holder.AddComponent<ChWeapCtrlN>();
        ctrl.UIPanelInGame = panel;
        ctrl.UIPanelInPause = pausePanel;
        ctrl.AttackButton = attack;
        return ctrl;
    }

    /// <summary>The pause screen's weapon panel, a switchable element under the pause screen.</summary>
    public static UIPanelChooseWeaponInPause BuildPausePanel(Transform pauseRoot, Color panelColor, Color accent)
    {
        var img = UiBuild.Image("ChooseWeaponPanel", pauseRoot, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, new(900, 360), panelColor);
        var go = img.SceneObject;
        var title = UiBuild.Text(UiBuild.Stretch("Title", go.Transform), GameText.Get("weapon.panel.title"), 40, accent, TextAnchor.MiddleCenter, outline: true);
        title.RectTransform.Place(new(0.5f, 1), new(0.5f, 1), new(0, -20), new(860, 60));
        var group = go.AddComponent<UIPointerDownUpElements>();
        var buttons = new List<UIButtonChooseWeapon>();
        var elements = new List<UIPointerDownUpElements.UIElementInfo>();
        // One loop builds both lists, so buttons and elements stay in the same order, one pair for
        // each panel slot.
        for (int i = 0; i < PanelSlots.Length; i++)
        {
            var slot = PanelSlots[i];
            // Buttons are 150 wide at steps of 170, leaving gaps of 20. Five slots are centred at
            // -340, -170, 0, 170 and 340, and the outer edges at 415 stay inside the panel's half
            // width of 450. A sixth would not fit.
            var b = UiBuild.Image(slot.ToString(), go.Transform, UiBuild.Centre, UiBuild.Centre, new Vector2(-340 + i * 170, 0), new(150, 170), new Color(1, 1, 1, 0.1f));
            var mark = UiBuild.Image("Choose", b.Transform, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, new(150, 170), accent.WithAlpha(0.35f));
            mark.RaycastTarget = false;
            var pic = UiBuild.Image("Picture", b.Transform, UiBuild.Centre, UiBuild.Centre, new Vector2(0, 30), new(110, 55), Color.White, Icon(slot));
            pic.RaycastTarget = false;
            var name = UiBuild.Text(UiBuild.Stretch("Name", b.Transform), SlotName(slot), 20, Color.White, TextAnchor.MiddleCenter, outline: true);
            name.RectTransform.Place(UiBuild.Centre, UiBuild.Centre, new(0, -22), new(146, 30));
            var ammo = UiBuild.Text(UiBuild.Stretch("Label", b.Transform), "", 20, KeyColor, TextAnchor.MiddleCenter, outline: true);
            ammo.RectTransform.Place(UiBuild.Centre, UiBuild.Centre, new(0, -48), new(146, 26));
            var key = UiBuild.Text(UiBuild.Stretch("Key", b.Transform), "[" + (i + 1) + "]", 16, KeyColor, TextAnchor.MiddleCenter, outline: true);
            key.RectTransform.Place(UiBuild.Centre, UiBuild.Centre, new(0, 72), new(146, 22));
            var button = b.SceneObject.AddComponent<UIButtonChooseWeapon>();
            button.TypeButton = slot;
            button.Label = ammo;
            button.ChooseImage = mark;
            button.Images = [pic];
            buttons.Add(button);
            // The ID carries the slot's enum number, while the key follows the position in the
            // panel: i = 2 gives Alpha3, matching the printed [3]. Reordering PanelSlots therefore
            // changes the keys but not the IDs.
            elements.Add(new UIPointerDownUpElements.UIElementInfo { TriggerTarget = b, ID = (int)slot, Key = KeyCode.Alpha1 + i });
        }
        group.Elements = elements.ToArray();
        group.WireTriggers();
        var panel = go.AddComponent<UIPanelChooseWeaponInPause>();
        panel.ButtonsChooseWeaponPanels = buttons.ToArray();
        panel.ButtonsChooseWeaponPanel = group;
        var back = UiBuild.Image("Close", go.Transform, new(0.5f, 0), new(0.5f, 0), new(0, 16), new(300, 52), new Color(1, 1, 1, 0.1f));
        var bb = back.SceneObject.AddComponent<Button>();
        bb.TargetGraphic = back;
        // The handler captures the panel created above, so closing goes through its Active method
        // instead of switching the object off directly.
        bb.OnClick.AddListener(() => panel.Active(false));
        UiBuild.Text(UiBuild.Stretch("Label", back.Transform), GameText.Get("pause.continue") + "  [Esc]", 24, Color.White, TextAnchor.MiddleCenter, outline: true);
        return panel;
    }

    /// <summary>The scope's overlay: a dark ring around the view, the cross, the zoom slider and its label.</summary>
    public static SniperRifleUI BuildScopeOverlay(Transform canvasRoot)
    {
        var root = UiBuild.Stretch("SniperRifleUI", canvasRoot);
        // The ring and the cross ignore the pointer, so they cannot take drags meant for the zoom
        // slider.
        var ring = UiBuild.Image("Scope", root, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, new(700, 700), new Color(0, 0, 0, 0.85f), UiBuild.Ring);
        ring.RaycastTarget = false;
        var h = UiBuild.Image("CrossH", root, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, new(600, 2), new Color(0, 0, 0, 0.9f));
        var v = UiBuild.Image("CrossV", root, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, new(2, 600), new Color(0, 0, 0, 0.9f));
        h.RaycastTarget = v.RaycastTarget = false;
        var barBack = UiBuild.Image("ZoomRifleSlider", root, new(0.5f, 0), new(0.5f, 0.5f), new(0, 70), new(420, 30), new Color(1, 1, 1, 0.2f));
        var fill = UiBuild.Image("Fill", barBack.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, KeyColor);
        fill.RaycastTarget = false;
        var slider = barBack.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        var text = UiBuild.Text(UiBuild.Stretch("ZoomText", root), "1.0", 30, Color.White, TextAnchor.MiddleCenter, outline: true);
        text.RectTransform.Place(new(0.5f, 0), new(0.5f, 0.5f), new(280, 70), new(120, 40));
        var ui = root.SceneObject.AddComponent<SniperRifleUI>();
        ui.ZoomRifleSlider = slider;
        ui.ZoomText = text;
        // The overlay starts hidden. Once Init has connected it, SniperRifleUI.OnChangeState shows
        // it when the control enters Aim.
        root.SceneObject.SetActive(false);
        return ui;
    }

    private static UIPointerDownUpElements.UIElementInfo Round(Transform parent, string name, string label, string key, Vector2 pos, float size)
    {
        // Every round button hangs from the same anchor at the parent's right edge, which is why
        // the callers pass negative x offsets.
        var img = UiBuild.Image(name, parent, new(1, 0.5f), new(0.5f, 0.5f), pos, new(size, size), ButtonColor, UiBuild.Circle);
        var rim = UiBuild.Image("Rim", img.Transform, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, new(size, size), new Color(1, 1, 1, 0.5f), UiBuild.Ring);
        rim.RaycastTarget = false;
        // An empty label creates no text object; the current-weapon button uses this and shows an
        // icon instead.
        if (label.Length > 0)
        {
            var t = UiBuild.Text(UiBuild.Stretch("Label", img.Transform), label, 30, Color.White, TextAnchor.MiddleCenter, outline: true);
            t.RectTransform.Place(UiBuild.Centre, UiBuild.Centre, new(0, 6), new(size, 36));
        }
        var k = UiBuild.Text(UiBuild.Stretch("Key", img.Transform), "[" + key + "]", 13, KeyColor, TextAnchor.MiddleCenter, outline: true);
        // The key hint moves down with the button's size: 21 below the centre for a size of 70, 33
        // for 110.
        k.RectTransform.Place(UiBuild.Centre, UiBuild.Centre, new(0, -size * 0.3f), new(size + 30, 20));
        return new UIPointerDownUpElements.UIElementInfo { TriggerTarget = img };
    }

    /// <summary>
    /// Any slot without its own arm gets the snipers' name, so a slot newly added to the panel
    /// needs an arm here.
    /// </summary>
    private static string SlotName(WeaponsSubTypes s) => s switch
    {
        WeaponsSubTypes.FISTS => GameText.Get("weapon.category.fists"),
        WeaponsSubTypes.PISTOLS => GameText.Get("weapon.category.pistols"),
        WeaponsSubTypes.SHOTGUNS => GameText.Get("weapon.category.shotguns"),
        WeaponsSubTypes.RIFLES => GameText.Get("weapon.category.rifles"),
        _ => GameText.Get("weapon.category.snipers"),
    };

    /// <summary>A small silhouette of the slot's weapon, white on clear.</summary>
    public static Sprite Icon(WeaponsSubTypes slot) => GameSprites.Get(SpriteName(slot), () => PlainIcon(slot));

    /// <summary>The baked picture's name of a slot.</summary>
    public static string SpriteName(WeaponsSubTypes slot) => slot switch
    {
        WeaponsSubTypes.FISTS => "weapon_fists",
        WeaponsSubTypes.MELEE => "weapon_melee",
        WeaponsSubTypes.PISTOLS => "weapon_pistol",
        WeaponsSubTypes.SHOTGUNS => "weapon_shotgun",
        WeaponsSubTypes.RIFLES => "weapon_rifle",
        WeaponsSubTypes.SNIPER_RIFLES => "weapon_sniper",
        WeaponsSubTypes.GRENADES => "weapon_grenade",
        WeaponsSubTypes.LAUNCHER => "weapon_launcher",
        _ => "weapon_special",
    };

    /// <summary>
    /// Draws a 64 by 32 silhouette from rectangles. Slots without a case of their own get the plain
    /// block of the default arm.
    /// </summary>
    private static Sprite PlainIcon(WeaponsSubTypes slot)
    {
        const int w = 64, h = 32;
        var t = new Texture2D(w, h) { Name = "Weapon" + slot };
        // The clear pixels are white with zero alpha, so edges blended by filtering stay white and
        // do not darken.
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color(1, 1, 1, 0);
        void Box(int x0, int y0, int x1, int y1)
        {
            // The far edges are exclusive and the box is clipped to the texture. Box(18, 8, 25,
            // 18) fills x 18 to 24 and y 8 to 17, which is 7 by 10 pixels, and ends exactly where
            // the pistol's barrel starts at y 18.
            for (int y = Math.Max(0, y0); y < Math.Min(h, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(w, x1); x++) t.SetPixel(x, y, Color.White);
        }
        switch (slot)
        {
            case WeaponsSubTypes.FISTS: Box(22, 8, 42, 24); Box(18, 12, 22, 22); break;
            case WeaponsSubTypes.PISTOLS: Box(18, 18, 44, 24); Box(18, 8, 25, 18); break;
            case WeaponsSubTypes.SHOTGUNS: Box(4, 17, 62, 21); Box(4, 12, 16, 20); Box(30, 13, 42, 17); break;
            case WeaponsSubTypes.RIFLES: Box(6, 16, 60, 21); Box(2, 11, 14, 20); Box(28, 8, 33, 16); Box(20, 10, 24, 16); break;
            case WeaponsSubTypes.SNIPER_RIFLES: Box(2, 15, 63, 19); Box(2, 10, 14, 18); Box(22, 21, 38, 25); Box(20, 8, 24, 15); break;
            default: Box(24, 12, 40, 20); break;
        }
        // Apply comes after all drawing, because pixel changes reach the displayed texture only
        // through it.
        t.Apply();
        return new Sprite(t) { Name = t.Name };
    }
}
