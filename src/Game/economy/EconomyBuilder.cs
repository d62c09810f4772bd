/*
 * Builds the money and bonus interface as a tree of UI objects under the canvas and connects it to
 * the controllers that run it. Build is the entry: it first makes the missing services, then the
 * wallet, the package buttons, the plus button and the bonuses window, and hands the last two to
 * the bonus controller. The popup and the pickup spawner follow. The other methods add their
 * objects under the parent they are given and return the piece their caller may wire further.
 * Positions are fixed numbers, so sizes, counts and spacing have to be changed together.
 */
using System.Numerics;
using BonusPickup;
using Engine;
using InAppQuarn;

namespace Game;

/// <summary>
/// The money-and-bonus part of the game scene, built in code: the package service and the purchase front, the HUD
/// wallet, the package buttons, the bonuses window with the supply packages, the missing-money popup and the pickups.
/// </summary>
public static class EconomyBuilder
{
    private static readonly Color Panel = new(0.06f, 0.07f, 0.09f, 0.94f);
    private static readonly Color Tile = new(0.13f, 0.15f, 0.19f, 1f);
    private static readonly Color Gold = new(0.96f, 0.72f, 0.18f);
    private static readonly Color MoneyGreen = new(0.45f, 1f, 0.4f);

    /// <summary>Fills the HUD's on-foot panel, wires the bonus controller the interface builder made, and finds the city's pickup spots.</summary>
    public static ISceneBuilder Step => new SceneStep(nameof(EconomyBuilder), [GameScene.Canvas, GameScene.Hud, nameof(GameUiBuilder), GameScene.City],
        p => Build(p.Root));

    public static void Build(Transform canvasRoot)
    {
        // Each service is made only when its static reference is empty, so one that already exists
        // keeps its state.
        if (!PackagesControl.I) new SceneObject("PackagesControl").AddComponent<PackagesControl>();
        IAPBase.Ensure();
        if (!InAppController.Instance) new SceneObject("InAppController").AddComponent<InAppController>();

        // GamePanel is looked up beside canvasRoot, under the same parent, and Char inside
        // GamePanel. When either is missing, the pieces meant for it go to the next larger
        // container, in the end canvasRoot itself, so the interface is still built.
        var hud = canvasRoot.Parent.IsAlive() ? canvasRoot.Parent.Find("GamePanel") : null;
        var onFoot = hud.IsAlive() ? hud.Find("Char") : null;
        BuildWallet(hud ?? canvasRoot);
        var packages = BuildPackages(onFoot ?? hud ?? canvasRoot);
        // The game panel gets the packages object itself, so it can reach the buttons without
        // searching for them by name.
        if (hud.IsAlive() && hud.SceneObject.GetComponent<UIGamePanel>() is { } game) game.PackagesPanel = packages.SceneObject;
        var plus = BuildPlusButton(hud ?? canvasRoot);
        var window = BuildBonusesWindow(canvasRoot);
        // The root list serves twice, for the bonus controller here and for the pickup points at
        // the end; outside a scene it is empty and both searches find nothing there.
        var roots = canvasRoot.SceneObject.Scene?.GetRootObjects() ?? [];
        // The scene is still being built: its objects wake only when it is shown, so the controller is found by its object.
        var bonuses = roots.Select(o => o.GetComponent<BonCotrlScrN>()).FirstOrDefault(c => c is not null) ?? BonCotrlScrN.Instance;
        // Without a living controller the window and the plus button still exist, but nothing
        // links them here.
        if (bonuses.IsAlive())
        {
            bonuses.UIPanel = window;
            bonuses.PlusButton = plus;
        }
        BuildNoCoin(canvasRoot);
        if (!ControllerAdBonus.I) new SceneObject("ControllerAdBonus").AddComponent<ControllerAdBonus>();
        PickupKit.BuildSpawner(roots);
    }

    public static MoneyUILabel BuildWallet(Transform hud)
    {
        var rt = UiBuild.Rect("MoneyLabel", hud, new(1f, 1f), new(-130, -40), new(220, 52));
        UiBuild.Image(rt, new Color(0, 0, 0, 0.5f), false);
        var sign = UiBuild.Image(UiBuild.Rect("Sign", rt, new(0f, 0.5f), new(28, 0), new(40, 40)), Color.White, false);
        sign.Sprite = GameSprites.Get("money", MoneyGreen);
        sign.RaycastTarget = false;
        var text = UiBuild.Text(UiBuild.Rect("Amount", rt, new(0.5f, 0.5f), new(16, 0), new(170, 48)), "0", 34, MoneyGreen, TextAnchor.MiddleRight);
        text.RaycastTarget = false;
        // The label component sits on the wallet's own object, so hiding that object also stops
        // its count and drops its wallet subscription.
        var label = rt.SceneObject.AddComponent<MoneyUILabel>();
        label.moneyLabelText = text;
        return label;
    }

    public static UIPanelPackage BuildPackages(Transform parent)
    {
        var rt = UiBuild.Rect("PackagesPanel", parent, new(1f, 1f), new(-330, -40), new(170, 64));
        var group = rt.SceneObject.AddComponent<UIPointerDownUpElements>();
        var panel = rt.SceneObject.AddComponent<UIPanelPackage>();
        // Order matters: the index becomes the button's ID and its place in Texts and
        // ButtonObjects, and 0 for first aid and 1 for armour are the numbers
        // PackagesControl.GetData answers to. Offsets of -44 and 44 with buttons 64 wide leave a
        // gap of 24 between them.
        var specs = new[] { ("FirstAid", new Color(0.85f, 0.15f, 0.12f), KeyCode.H, -44f), ("Armor", new Color(0.25f, 0.5f, 0.95f), KeyCode.J, 44f) };
        var elements = new List<UIPointerDownUpElements.UIElementInfo>();
        var texts = new Text?[2];
        var objects = new SceneObject?[2];
        for (int i = 0; i < specs.Length; i++)
        {
            var (name, color, key, x) = specs[i];
            var b = UiBuild.Rect(name, rt, new(0.5f, 0.5f), new(x, 0), new(64, 64));
            var img = UiBuild.Image(b, color);
            img.Sprite = UiBuild.Circle;
            var mark = UiBuild.Image(UiBuild.Rect("Mark", b, new(0.5f, 0.5f), new(0, 7), new(30, 30)), Color.White, false);
            mark.Sprite = GameSprites.Get(i == 0 ? "pack_firstaid" : "pack_armor", Color.White);
            var k = UiBuild.Text(UiBuild.Rect("Key", b, new(0.5f, 0.5f), new(0, -18), new(60, 20)), "[" + key + "]", 13, new Color(1, 0.9f, 0.5f));
            // The caption lies over the button's image, which is the trigger target; taking no
            // raycasts, it leaves the pointer to that image.
            k.RaycastTarget = false;
            var count = UiBuild.Text(UiBuild.Rect("Count", b, new(1f, 1f), new(-4, -6), new(34, 24)), "0", 18, Color.White);
            count.RaycastTarget = false;
            elements.Add(new UIPointerDownUpElements.UIElementInfo { TriggerTarget = img, ID = i, Key = key });
            texts[i] = count;
            objects[i] = b.SceneObject;
        }
        group.Elements = [.. elements];
        // The triggers are wired from Elements, so the list has to be complete before this call.
        group.WireTriggers();
        panel.Buttons = group;
        panel.Texts = texts;
        panel.ButtonObjects = objects;
        return panel;
    }

    public static UIPointerDownUpElements BuildPlusButton(Transform hud)
    {
        var rt = UiBuild.Rect("BonusesButton", hud, new(1f, 1f), new(-130, -100), new(220, 48));
        var img = UiBuild.Image(rt, new Color(0.92f, 0.62f, 0.12f, 0.9f));
        var t = UiBuild.Text(UiBuild.Rect("Label", rt, new(0.5f, 0.5f), Vector2.Zero, new(210, 44)), "+ " + GameText.Get("hud.bonuses") + "  [B]", 22, Color.Black);
        t.RaycastTarget = false;
        var group = rt.SceneObject.AddComponent<UIPointerDownUpElements>();
        // A group of one: its single ID is 0, and the B key stands for a press on the image.
        group.Elements = [new UIPointerDownUpElements.UIElementInfo { TriggerTarget = img, ID = 0, Key = KeyCode.B }];
        group.WireTriggers();
        return group;
    }

    /// <summary>
    /// The panel component is added before the card because the close button needs its handler. The
    /// tiles and supply labels are then stored in it and in the mediator, and the window is hidden
    /// as the last step.
    /// </summary>
    public static UIBonusesPanel BuildBonusesWindow(Transform root)
    {
        var rt = UiBuild.Rect("BonusesPanel", root);
        rt.Stretch();
        UiBuild.Image(rt, new Color(0, 0, 0, 0.55f));
        var panel = rt.SceneObject.AddComponent<UIBonusesPanel>();
        var card = UiBuild.Rect("Card", rt, new(0.5f, 0.5f), Vector2.Zero, new(1040, 620));
        UiBuild.Image(card, Panel);
        UiBuild.Text(UiBuild.Rect("Title", card, new(0.5f, 1f), new(0, -36), new(700, 56)), GameText.Get("bonus.title"), 38, Gold);
        UiBuild.Button(UiBuild.Rect("Close", card, new(1f, 1f), new(-38, -38), new(60, 60)), "X", new Color(0.3f, 0.3f, 0.33f), panel.OnClickCancelButton);

        var sprites = SpriteData.I;
        // Health and armour take their picture from SpriteData when it is alive and has one,
        // otherwise a tinted sprite fetched by name. The car, gun and gloves gifts have no entry
        // here, so offering one of them in this window needs a new pair.
        panel.BonusImagesDictionary =
        [
            new(GiftType.HEALTH, sprites.IsAlive() && sprites.Health is not null ? sprites.Health : GameSprites.Get("health", new Color(0.85f, 0.15f, 0.12f))),
            new(GiftType.ARMOR, sprites.IsAlive() && sprites.Armor is not null ? sprites.Armor : GameSprites.Get("armor", new Color(0.25f, 0.5f, 0.95f))),
            new(GiftType.COP_STARS, GameSprites.Get("bonus_stars", new Color(0.2f, 0.3f, 0.85f))),
            new(GiftType.AMMO, GameSprites.Get("bonus_ammo", new Color(0.8f, 0.6f, 0.2f))),
        ];
        panel.NameOf = SupplyTexts.BonusName;
        var tiles = new BonPan?[4];
        // The four tiles stand at x = -375, -125, 125 and 375. At 230 wide they leave gaps of 20
        // and span 980 of the card's 1040, so a fifth would not fit at this spacing.
        for (int i = 0; i < tiles.Length; i++) tiles[i] = BuildTile(card, new(-375 + i * 250, 110));
        panel.QuickBonusesContainers = tiles;

        UiBuild.Text(UiBuild.Rect("SupplyTitle", card, new(0.5f, 0.5f), new(0, -95), new(700, 40)), GameText.Get("supply.title"), 28, Gold);
        var mediatorObj = UiBuild.Rect("Supply", card, new(0.5f, 0.5f), new(0, -200), new(1000, 160));
        var labels = new Text?[3];
        // The loop index is cast to the package kind, so labels[i] is the price text of kind i and
        // the order must follow TypeInApp. The centres -330, 0 and 330 with boxes 310 wide span
        // 970 of the row's 1000.
        for (int i = 0; i < 3; i++) labels[i] = BuildSupply(mediatorObj, (TypeInApp)i, new(-330 + i * 330, 0));
        mediatorObj.SceneObject.AddComponent<InAppMediator>().LabelsPackage = labels;
        panel.Active(false);
        return panel;
    }

    private static BonPan BuildTile(RectTransform card, Vector2 at)
    {
        var rt = UiBuild.Rect("BonusTile", card, new(0.5f, 0.5f), at, new(230, 270));
        UiBuild.Image(rt, Tile, false);
        var tile = rt.SceneObject.AddComponent<BonPan>();
        tile.NameText = UiBuild.Text(UiBuild.Rect("Name", rt, new(0.5f, 1f), new(0, -24), new(220, 36)), "", 24, Color.White);
        tile.BonusImage = UiBuild.Image(UiBuild.Rect("Image", rt, new(0.5f, 0.5f), new(0, 50), new(84, 84)), Color.White, false);
        // The number has the same place and size as the picture and is created after it, so it is
        // drawn over the picture.
        tile.NumberText = UiBuild.Text(UiBuild.Rect("Number", rt, new(0.5f, 0.5f), new(0, 50), new(84, 84)), "", 30, Color.White);
        var bar = UiBuild.Rect("TimeSlider", rt, new(0.5f, 0.5f), new(0, -22), new(200, 30));
        UiBuild.Image(bar, new Color(0, 0, 0, 0.5f), false);
        var fill = UiBuild.Rect("Fill", bar);
        tile.FillImage = UiBuild.Image(fill, Color.White, false);
        var slider = bar.SceneObject.AddComponent<Slider>();
        // The slider only displays the remaining time: it takes no input, starts full at 1 and
        // drives the fill rectangle, while the time text is laid over the same bar.
        slider.Interactable = false;
        slider.FillRect = fill;
        slider.Value = 1f;
        tile.TimeSlider = slider;
        tile.TimeText = UiBuild.Text(UiBuild.Rect("Time", bar, new(0.5f, 0.5f), Vector2.Zero, new(200, 30)), "", 22, Color.White);
        tile.TakeBonusButton = UiBuild.Button(UiBuild.Rect("Take", rt, new(0.5f, 0f), new(0, 44), new(200, 60)), GameText.Get("bonus.take"), new Color(0.18f, 0.58f, 0.24f), () => { });
        // The button's look is a sprite tinted white while it can be pressed and grey while the bonus cools.
        if (tile.TakeBonusButton.TargetGraphic is Image look)
        {
            look.Color = Color.White;
            look.Sprite = GameSprites.Get("button_take", new Color(0.18f, 0.58f, 0.24f));
        }
        return tile;
    }

    /// <summary>
    /// Builds one package box and returns its price text, which shows a dash until someone holding
    /// the label fills it in. The number of the kind selects the name and contents, so SupplyTexts
    /// must know each kind passed in.
    /// </summary>
    private static Text BuildSupply(RectTransform row, TypeInApp kind, Vector2 at)
    {
        int i = (int)kind;
        var rt = UiBuild.Rect("Package" + i, row, new(0.5f, 0.5f), at, new(310, 160));
        UiBuild.Image(rt, Tile, false);
        UiBuild.Text(UiBuild.Rect("Name", rt, new(0.5f, 1f), new(0, -22), new(300, 34)), SupplyTexts.Name(i), 24, Color.White);
        UiBuild.Text(UiBuild.Rect("Contents", rt, new(0.5f, 1f), new(0, -58), new(300, 40)), SupplyTexts.Contents(i), 16, new Color(0.8f, 0.8f, 0.85f));
        var price = UiBuild.Text(UiBuild.Rect("Price", rt, new(0f, 0f), new(80, 36), new(140, 44)), "-", 24, Gold);
        UiBuild.Button(UiBuild.Rect("Buy", rt, new(1f, 0f), new(-76, 36), new(136, 52)), GameText.Get("supply.buy"), new Color(0.15f, 0.5f, 0.9f), () =>
        {
            // The controller is looked up at the click, not when the button is built, so the
            // button follows whichever instance is current and does nothing while there is none.
            if (InAppController.Instance.IsAlive()) InAppController.Instance.Buy(kind);
        });
        return price;
    }

    public static NoCoin BuildNoCoin(Transform root)
    {
        var rt = UiBuild.Rect("NoCoin", root, new(0.5f, 0.5f), new(0, 160), new(520, 80));
        UiBuild.Image(rt, new Color(0.6f, 0.08f, 0.08f, 0.9f), false);
        var t = UiBuild.Label(rt, GameText.Get("money.no_coin"), 32, Color.White);
        t.RaycastTarget = false;
        var popup = rt.SceneObject.AddComponent<NoCoin>();
        rt.SceneObject.SetActive(false);
        // NoCoin does not register itself, so without this assignment Show would find no popup.
        // The object is already inactive here; Show activates it, and that starts the timer that
        // hides it again.
        NoCoin.I = popup;
        return popup;
    }
}
