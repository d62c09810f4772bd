/*
 * Builds the window shared by the shops and the house, the entry panel, the subtitle viewer and
 * the player's wardrobe, then fits out the city's sites by their kind. Build is the way in, and it
 * makes the window before the sites because the shop and house controllers are handed a reference
 * to it. Shop sites get a controller, categories that Fill makes from ShopTable, and an entrance
 * zone; the garage and the paint shop get zones for the player's car. The house tutorial looks up
 * the window's buttons by name, so renaming a button in BuildWindow can cost the tutorial a step.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The scene data of the shops, the house, the garage and the paint shop, built at the city's sites.</summary>
public static class ShopsBuilder
{
    private static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.96f);
    private static readonly Color TabColor = new(0.22f, 0.24f, 0.3f);
    private static readonly Color Accent = new(0.18f, 0.58f, 0.24f);
    private static readonly Color Gold = new(0.96f, 0.72f, 0.18f);
    /// <summary>
    /// BuildWindow's spacing is worked out for these counts. Five tabs, 190 wide and 200 apart,
    /// reach from -495 to 495 on a card whose edges are at -520 and 520, so a sixth would not fit
    /// without new positions.
    /// </summary>
    public const int TabCount = 5, StatCount = 3;

    /// <summary>Dresses the player, fits out the city's sites and hides the guns' layer from the main camera.</summary>
    public static ISceneBuilder Step => new SceneStep(nameof(ShopsBuilder),
        [GameScene.Canvas, GameScene.City, WalkBuilder.Player, GameScene.MainCamera], p => Build(p.Root));

    /// <summary>
    /// The canvas, city, player and main camera must be in the scene by now, because the cameras,
    /// the body and the sites are looked up just once, here. A missing player body is reported and
    /// the rest is still built.
    /// </summary>
    public static void Build(Transform canvasRoot)
    {
        new SceneObject("CtrlGoToBild").AddComponent<CtrlGoToBild>();
        // Clears a single bit in the mask of each camera found: were the layer number 3, the bit
        // worth 8 would go and the other layers would still be drawn. The loop runs before
        // BuildWindow calls CamViewScrN.Build, so a camera made by that call would keep its mask.
        foreach (var cam in (canvasRoot.SceneObject.Scene?.GetRootObjects() ?? []).SelectMany(o => o.GetComponentsInChildren<Camera>(true)))
            cam.CullingMask &= ~(1 << CamViewScrN.GunsCameraLayer);
        // The garage and the paint shop take the car the player drives.
        TriggerZoneLinks.IsPlayerCar = h => h is VechInfN v && v && PlCtrl.I.IsAlive() && PlCtrl.I.CarControl.IsPlayerCar(v);
        var ui = BuildWindow(canvasRoot);
        BuildSubtitles(canvasRoot);
        BuildEntryPanel(canvasRoot);
        // The scene is still being built: the player and the sites are found from its roots.
        var roots = canvasRoot.SceneObject.Scene?.GetRootObjects() ?? [];
        // Looks for PlScrN on the root objects themselves, not on their children, so the player's
        // body has to be a root of the scene.
        var body = roots.Select(o => o.GetComponent<PlScrN>()).FirstOrDefault(b => b.IsAlive());
        if (body.IsAlive())
        {
            var wardrobe = body.SceneObject.AddComponent<ClCtrlN>();
            // Worn items ride the head bone, so they stay on the head as it crouches, leans and falls.
            wardrobe.HeadPoint = body.Transform.FindDeep("HeadPoint") ?? ClCtrlN.MakeHeadPoint(body.Transform);
        }
        else EditorDebugError.ComponentIsNull(typeof(ShopsBuilder), typeof(PlScrN), false);
        // Turned into an array because the sites are walked twice below and then handed to
        // ShopsDemo, while objects and components are being added under them.
        var sites = roots.SelectMany(o => o.GetComponentsInChildren<CitySite>(true)).ToArray();
        // The house fills its sections before the garage replays its slots.
        foreach (var s in sites.Where(s => s.Kind == BuildingSiteKind.House)) House(s, ui);
        foreach (var s in sites)
        {
            // House has no case because the pass above has dealt with it; a site of another kind
            // not listed here is left as it is.
            switch (s.Kind)
            {
                case BuildingSiteKind.WeaponShop: WeaponShop(s, ui); break;
                case BuildingSiteKind.ClothesShop: ClothesShop(s, ui); break;
                case BuildingSiteKind.CarShop: CarShop(s, ui); break;
                case BuildingSiteKind.Garage: Garage(s); break;
                case BuildingSiteKind.PaintShop: PaintShop(s); break;
            }
        }
        ShopsDemo.Install(sites);
    }

    /// <summary>
    /// Turns the +Z axis by the site's yaw alone, so the result is level and of length one; a yaw
    /// of 0 gives (0, 0, 1).
    /// </summary>
    private static Vector3 Forward(CitySite s) => Vector3.Transform(Vector3.UnitZ, MathX.Euler(new Vector3(0, s.Yaw, 0)));

    /// <summary>
    /// Makes a trigger box on an object of its own. The pose is set after parenting and in world
    /// space, so callers pass world positions and rotations, and size is the full extent of the
    /// box, not half of it. The zone's type is assigned after AddComponent, so code that runs while
    /// the component is being added cannot see it yet.
    /// </summary>
    private static TriggerZone Zone<T>(string name, Transform parent, Vector3 at, Quaternion rot, Vector3 size, TypeEnterTriggerZone type) where T : TriggerZone, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, true);
        o.Transform.SetPositionAndRotation(at, rot);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        var z = o.AddComponent<T>();
        z.typeTriggerZone = type;
        return z;
    }

    /// <summary>
    /// Makes the door zone that a walking player steps into. The box is 2 high and raised by 1, so
    /// it stands from the entrance point's height to 2 above it; the mat, at -0.95 from the box's
    /// centre, lies 0.05 above that point. The cast holds because Zone has just created this very
    /// type.
    /// </summary>
    private static MapInteractiveObject Entrance(CitySite s, ObjectType type, int id)
    {
        var z = (MapInteractiveObject)Zone<MapInteractiveObject>("Entrance", s.Transform, s.Entrance + new Vector3(0, 1f, 0), s.Transform.Rotation, new Vector3(2.4f, 2f, 2.4f), TypeEnterTriggerZone.Player);
        z.Type = type;
        z.ID = id;
        // A glowing mat at the door shows where to step.
        MeshKit.Part("EntranceMark", z.Transform, MeshKit.Cylinder, MeshKit.Paint(new Color(Gold.R, Gold.G, Gold.B, 0.5f), false),
            new Vector3(0, -0.95f, 0), new Vector3(2f, 0.02f, 2f));
        return z;
    }

    /// <summary>One category per catalogue category that has offers, each offer made from its table row.</summary>
    private static void Fill<TCat, TOffer>(List<TCat> into, IEnumerable<IdentifierClass> catalogue, IReadOnlyList<ShopTable.Offer> offers,
        Func<int, IdentifierClass?> item, Func<int, TCat> category, Func<ShopTable.Offer, TOffer> offer)
        where TCat : TemplateCategory<TOffer> where TOffer : Model
    {
        foreach (var data in catalogue)
        {
            var cat = category(data.ID);
            cat.Available = cat.Visible = 1;
            foreach (var o in offers)
            {
                // An offer joins the category whose ID equals the Type of its catalogue row. An
                // offer without a row matches no category and is dropped with no report. The
                // offers are scanned again for each category, so within one they keep the order of
                // the table.
                if (item(o.Kind) is not { } info || info.Type != data.ID) continue;
                var m = offer(o);
                // A locked offer is still added and marked visible, but Available 0 makes
                // ShopOffer.Status answer Unavailable before ownership or money is looked at.
                m.Available = (byte)(o.Locked ? 0 : 1);
                m.Visible = 1;
                cat.Models.Add(m);
            }
            // Empty categories are left out, so a position in the list is not a catalogue ID: with
            // three categories of which the second has no offers, the third lands at index 1.
            if (cat.Models.Count > 0) into.Add(cat);
        }
    }

    private static void WeaponShop(CitySite s, SetUIShopNhouse ui)
    {
        var shop = s.SceneObject.AddComponent<ControllerShopWeapons>();
        shop.UI = ui;
        // The row's Ammo replaces the pack of 100 that ShopWeapon starts with, even when it is 0.
        // Gem prices are not set and stay 0; ShopOffer.Status refuses payment in gems anyway.
        Fill(shop.categories, StaticDataObjects.Weapons.Categories, ShopTable.Current.Weapons, StaticDataObjects.Weapons.GetInfo,
            id => new ShopWeaponCategory { Category = (WeaponsSubTypes)id },
            o => new ShopWeapon { Type = (WeaponsKinds)o.Kind, PriceMoney = o.Price, AddCountAmmo = o.Ammo });
        Entrance(s, ObjectType.WEAPON_SHOP, 0);
    }

    private static void ClothesShop(CitySite s, SetUIShopNhouse ui)
    {
        var shop = s.SceneObject.AddComponent<ControllerShopClothes>();
        shop.UI = ui;
        // Kind is looked up in the clothes catalogue here, so the same number in the weapons list
        // stands for another item.
        Fill(shop.categories, StaticDataObjects.Clothes.Categories, ShopTable.Current.Clothes, StaticDataObjects.Clothes.GetInfo,
            id => new ShopClothCategory { Category = (ClothesSubTypes)id },
            o => new ShopCloth { Type = (ClothKinds)o.Kind, PriceMoney = o.Price });
        Entrance(s, ObjectType.CLOTHES_SHOP, 0);
    }

    private static void CarShop(CitySite s, SetUIShopNhouse ui)
    {
        var shop = s.SceneObject.AddComponent<ControllerShopCars>();
        shop.UI = ui;
        Fill(shop.categories, StaticDataObjects.Cars.Categories, ShopTable.Current.Cars, StaticDataObjects.Cars.GetInfo,
            id => new ShopCarCategory { Category = (CategoryCar)id },
            o => new ShopCar { Type = (CarsKinds)o.Kind, PriceMoney = o.Price });
        s.SceneObject.AddComponent<CrShCtrlN>();
        var store = s.SceneObject.AddComponent<InteractiveCarsStore>();
        // The extra 90 degrees lay the delivery box across the site's forward direction: its half
        // sizes make it 3.2 wide, 2.4 high and 6.4 long, with the long side along its own Z.
        var rot = MathX.Euler(new Vector3(0, s.Yaw + 90f, 0));
        var at = s.DriveIn + new Vector3(0, 0.6f, 0);
        // The ID has to be DeliveryZone, since that is the zone ShopCar.Buy names when it asks the
        // shop for a delivery.
        store.InteractiveZones = [new InteractiveCreateZone { ID = ControllerShopCars.DeliveryZone, Position = at, Center = at, HalfSize = new Vector3(1.6f, 1.2f, 3.2f), Qua = rot }];
        shop.InteractiveCarsStore = store;
        Entrance(s, ObjectType.CARS_SHOP, 0);
    }

    private static void House(CitySite s, SetUIShopNhouse ui)
    {
        var house = s.SceneObject.AddComponent<CtrlHouseN>();
        house.UI = ui;
        var door = Entrance(s, ObjectType.HOUSE, 0);
        BuildHouseTutorial(s, ui, door);
    }

    /// <summary>The first visit's walk through the house window, its steps and their highlights read from the tutorial's table.</summary>
    private static void BuildHouseTutorial(CitySite s, SetUIShopNhouse ui, MapInteractiveObject door)
    {
        var tutor = s.SceneObject.AddComponent<BildTutor>();
        tutor.HomeDoor = door;
        tutor.BuildingPanelUI = ui.SceneObject;
        tutor.StepsForTutorial = TutorialSteps(ui, HouseTutorialTable.Current.Steps);
        // The strip is a child of the window, so it disappears whenever the window's object is
        // switched off, and it is as wide as the card, 1040.
        var strip = UiBuild.Rect("TutorHint", ui.Transform, new(0.5f, 1f), new(0, -25), new(1040, 46));
        UiBuild.Image(strip, new Color(0.05f, 0.05f, 0.07f, 0.92f), false);
        tutor.HintText = UiBuild.Label(strip, "", 26, Gold);
        strip.SceneObject.SetActive(false);
    }

    /// <summary>The steps over the window's buttons, each button given its highlight; a step naming no button of the window is reported and left out.</summary>
    internal static TutorialStep[] TutorialSteps(SetUIShopNhouse ui, IEnumerable<HouseTutorialTable.Step> table)
    {
        // Steps keep the table's order, but a row left out shifts those after it: if the second of
        // four rows names no button, the fourth ends up at index 2. The search starts at the
        // window's holder, while the buttons sit one level down, under Card.
        var steps = new List<TutorialStep>();
        foreach (var step in table)
        {
            // A step whose button is not in the window would lock every button: it is left out.
            if (ui.Transform.Find(step.Button) is not RectTransform rt || rt.SceneObject.GetComponent<EventTrigger>() is null)
            {
                EditorDebugError.AnyError(typeof(HouseTutorialTable), HouseTutorialTable.Path + ": the house window has no button \"" + step.Button + "\"", false);
                continue;
            }
            var element = rt.SceneObject.AddComponent<TutEleN>();
            element.AnimatedComponent = Highlight(rt, step);
            element.SetForeground(false, AnimationsInCanvas.TypeAnimation.SwipeImage);
            // The order of the two hints matters to whoever reads them by index: the text fetched
            // with true is entry 0, the one fetched with false is entry 1.
            steps.Add(new TutorialStep(element, step.Kind, step.SubType, [GameText.Get(step.Hint, true), GameText.Get(step.Hint, false)]));
        }
        return [.. steps];
    }

    /// <summary>
    /// A button's highlight, drawn over its face and under its label, and shown only while its step runs: a glow for a swipe (a frame round the
    /// button, then the whole button, in the end colour), a flash or a fading flash; a row of dots for the sequential kinds and the
    /// circling dot; a ring for the pulse; a steady glow for the kinds that play nothing.
    /// </summary>
    private static TutorialAnimations Highlight(RectTransform button, HouseTutorialTable.Step step)
    {
        const float Margin = 6f;
        var rt = UiBuild.Rect("TutorHighlight", button);
        // Negative insets push the edges outwards by the margin, so a button of 320 by 80 gets a
        // highlight of 332 by 92.
        rt.Stretch(-Margin, -Margin, -Margin, -Margin);
        // Under the button's label, over its face.
        rt.SetAsFirstSibling();
        // Set up asleep: it wakes, making its waits from these speeds, when its step first shows it.
        rt.SceneObject.SetActive(false);
        var a = rt.SceneObject.AddComponent<TutorialAnimations>();
        a.TA = step.Kind;
        a.SpeedPlayAnim = step.SpeedPlayAnim;
        a.SpeedBetweenAnim = step.SpeedBetweenAnim;
        a.BeginColor = step.BeginColor;
        a.EndColor = step.EndColor;
        switch (step.Kind)
        {
            case AnimationsInCanvas.TypeAnimation.SequentialEnableImage:
            case AnimationsInCanvas.TypeAnimation.SequentialFlashColorSomeImage:
            case AnimationsInCanvas.TypeAnimation.UniqueAnim1:
                const int Dots = 3;
                a.ListImage = new Image?[Dots];
                for (int i = 0; i < Dots; i++)
                {
                    // The anchors divide the width evenly without touching the ends: three dots
                    // stand at 0.25, 0.5 and 0.75 of it, near the bottom edge.
                    var dot = UiBuild.Rect("Dot" + i, rt, new((i + 1f) / (Dots + 1f), 0f), new(0, 4), new(14, 14));
                    a.ListImage[i] = UiBuild.Image(dot, step.EndColor, false);
                    a.ListImage[i]!.Sprite = GameSprites.Get("ui_circle", Color.White);
                }
                // Only the circling kind gets a moving dot as its Target; for the two sequential
                // kinds this method sets just the list. It is made after the row, so it is drawn
                // over the dots.
                if (step.Kind == AnimationsInCanvas.TypeAnimation.UniqueAnim1)
                {
                    var mover = UiBuild.Rect("Dot", rt, new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
                    a.Target = UiBuild.Image(mover, step.BeginColor, false);
                    a.Target.Sprite = GameSprites.Get("ui_circle", Color.White);
                }
                break;
            case AnimationsInCanvas.TypeAnimation.ShrinkEnlarge:
                // The longer side is used for both directions so that the ring stays round: a
                // button of 320 by 80 gives 320 + 24 = 344. Place then replaces the stretched
                // layout set above.
                float side = MathF.Max(button.Size.X, button.Size.Y) + 4 * Margin;
                rt.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(side, side));
                a.Target = UiBuild.Image(rt, step.BeginColor, false);
                a.Target.Sprite = GameSprites.Get("ui_ring", Color.White);
                break;
            default:
                // Of the kinds that reach this case, only FlashColor starts in the begin colour;
                // the others start in the end colour.
                a.Target = UiBuild.Image(rt, step.Kind is AnimationsInCanvas.TypeAnimation.FlashColor ? step.BeginColor : step.EndColor, false);
                // The frame must stay first, because a swipe takes its starting sprite from entry
                // 0.
                a.ListSpriteSwipeImage = [GameSprites.Get("tutor_frame", Color.White), UiBuild.White];
                // The flashes tint the plain glow; a steady glow for the kinds that play nothing.
                a.Target.Sprite = step.Kind is AnimationsInCanvas.TypeAnimation.SwipeImage ? a.ListSpriteSwipeImage[0] : null;
                break;
        }
        return a;
    }

    /// <summary>
    /// The panel's component sits on the holder and only the card is hidden at the end, so the
    /// component's own object stays active and can show the card later.
    /// </summary>
    private static void BuildEntryPanel(Transform root)
    {
        var holder = UiBuild.Rect("GoToHousePanN", root);
        holder.Stretch();
        var panel = holder.SceneObject.AddComponent<GoToHousePanN>();
        panel.DCManager = holder.SceneObject.AddComponent<DatCtrlMngr>();
        var card = UiBuild.Rect("Card", holder, new(0.5f, 0.5f), Vector2.Zero, new(620, 250));
        UiBuild.Image(card, PanelColor);
        panel.EnterPanelUI = card.SceneObject.AddComponent<EnterToBuildingPanelUI>();
        panel.EnterPanelText = UiBuild.Text(UiBuild.Rect("Text", card, new(0.5f, 1f), new(0, -70), new(580, 100)), "", 32, Color.White);
        // The button is made without a caption, and its label is added to the rectangle found
        // again by name, so the name here and in the Find below must change together.
        panel.EnterButton = UiBuild.Button(UiBuild.Rect("Enter", card, new(0.5f, 0f), new(-140, 60), new(250, 70)), "", Accent, panel.EnterToHouse, KeyCode.Return);
        UiBuild.Label((RectTransform)card.Find("Enter")!, GameText.Get("entry.enter"), 28, Color.White);
        panel.ExitButton = UiBuild.Button(UiBuild.Rect("Exit", card, new(0.5f, 0f), new(140, 60), new(250, 70)), "", new Color(0.72f, 0.16f, 0.14f), panel.ClosePanel, KeyCode.Backspace);
        UiBuild.Label((RectTransform)card.Find("Exit")!, GameText.Get("entry.exit"), 28, Color.White);
        panel.EnterPanelUI.Active(false);
    }

    private static void Garage(CitySite s)
    {
        var rot = s.Transform.Rotation;
        var fwd = Forward(s);
        var garage = s.SceneObject.AddComponent<GarCtrlNN>();
        // Both zones share one centre, the larger 12 by 12 and the inner 4 by 5, so a car driving
        // in meets the outer zone before the inner one. They react to the player's car, not to the
        // player on foot.
        garage.GarageTZ = Zone<TriggerZone>("GarageTZ", s.Transform, s.DriveIn + new Vector3(0, 1f, 0), rot, new Vector3(12f, 3f, 12f), TypeEnterTriggerZone.PlayerCar);
        garage.InnerGarageTZ = Zone<TriggerZone>("InnerGarageTZ", s.Transform, s.DriveIn + new Vector3(0, 1f, 0), rot, new Vector3(4f, 3f, 5f), TypeEnterTriggerZone.PlayerCar);
        var place = new SceneObject("PlayerPosition").Transform;
        place.SetParent(s.Transform, true);
        // Beside the parked car's place, clear of the house's door next to the garage.
        var right = Vector3.Cross(Vector3.UnitY, fwd);
        place.SetPositionAndRotation(s.DriveIn + right * 2.8f + new Vector3(0, 0.1f, 0), rot);
        garage.PlayerPosition = place;
        var gate = MeshKit.Part("GarageGate", s.Transform, MeshKit.Cube, MeshKit.Paint(new Color(0.55f, 0.57f, 0.6f)),
            Vector3.Zero, new Vector3(3.6f, 2.6f, 0.12f));
        // The gate closes the garage's own door, just proud of its wall; the house's mat is clear of it.
        gate.Transform.SetPositionAndRotation(s.DriveIn - fwd * (BuildingSites.GarageDriveIn - 0.35f) + new Vector3(0, 1.3f, 0), rot);
        var door = gate.AddComponent<CrDoorLrp>();
        door.doorObj = gate.Transform;
        // Both poses are copied from the gate as it stands, so it must already be in its closed
        // place. The open pose is 2.5 higher, nearly the gate's full height.
        door.doorClosed = DoorPose("GateClosed", s.Transform, gate.Transform, Vector3.Zero);
        door.doorOpened = DoorPose("GateOpened", s.Transform, gate.Transform, new Vector3(0, 2.5f, 0));
        door.doorTime = 1.5f;
        garage.carDoor = door;
        // Re-enable so the zones' handlers are bound now that they are set.
        garage.Enabled = false;
        garage.Enabled = true;
    }

    /// <summary>
    /// Records where the door should stand as an object of its own. It hangs from the site and not
    /// from the door, because a child of the door would move along with it and stop marking a fixed
    /// place.
    /// </summary>
    private static Transform DoorPose(string name, Transform parent, Transform door, Vector3 shift)
    {
        var pose = new SceneObject(name).Transform;
        pose.SetParent(parent, true);
        pose.SetPositionAndRotation(door.Position + shift, door.Rotation);
        pose.LocalScale = door.LocalScale;
        return pose;
    }

    private static void PaintShop(CitySite s)
    {
        // The box is 3 high with its centre 1 above the drive-in point, so it reaches from 0.5
        // below that point to 2.5 above it.
        var z = Zone<TriggerZone>("PaintZone", s.Transform, s.DriveIn + new Vector3(0, 1f, 0), s.Transform.Rotation, new Vector3(5f, 3f, 7f), TypeEnterTriggerZone.PlayerCar);
        var spray = z.SceneObject.AddComponent<PayAndSpray>();
        spray.TZ = z;
    }

    /// <summary>
    /// Sets up two subtitle panels, a small one and a larger one with a skip button. The viewer
    /// sits on the holder, so hiding both panels at the end leaves its own object active.
    /// </summary>
    private static void BuildSubtitles(Transform root)
    {
        var holder = UiBuild.Rect("DialogViewer", root);
        holder.Stretch();
        var viewer = holder.SceneObject.AddComponent<DialogViewer>();
        var mini = UiBuild.Rect("UIPanelMiniDialog", holder, new(0.5f, 0f), new(0, 150), new(900, 70));
        UiBuild.Image(mini, new Color(0, 0, 0, 0.6f), false);
        viewer.UIPanelMiniDialog = mini.SceneObject.AddComponent<IPanelElementUI>();
        viewer.MiniText = UiBuild.Label(mini, "", 28, Color.White);
        var macro = UiBuild.Rect("UIPanelMacroDialog", holder, new(0.5f, 0f), new(0, 190), new(1000, 160));
        UiBuild.Image(macro, new Color(0, 0, 0, 0.75f), false);
        viewer.UIPanelMacroDialog = macro.SceneObject.AddComponent<IPanelElementUI>();
        viewer.MacroText = UiBuild.Label(macro, "", 30, Color.White);
        var skip = UiBuild.Rect("SkipButton", macro, new(1f, 0f), new(-50, 34), new(72, 48));
        // Unlike the panels' backgrounds, this image is not given false as its last argument,
        // because the skip button has to receive touches.
        UiBuild.Image(skip, TabColor);
        UiBuild.PressRelease(skip, 0, viewer.OnSkipButton);
        UiBuild.Label(skip, ">>", 28, Color.White);
        viewer.UIPanelMiniDialog.Active(false);
        viewer.UIPanelMacroDialog.Active(false);
    }

    /// <summary>
    /// Makes a coloured rectangle that reports presses to the handler together with its id, which
    /// lets one handler serve a whole row: the tabs share OnTab under ids 0 to 4. The caption is
    /// left to the caller, and the image is handed out so that the window can recolour it.
    /// </summary>
    private static RectTransform Button(RectTransform parent, string name, Vector2 pos, Vector2 size, Color color, int id, Action<int, bool> handler, out Image image)
    {
        var rt = UiBuild.Rect(name, parent, new(0.5f, 0.5f), pos, size);
        image = UiBuild.Image(rt, color);
        UiBuild.PressRelease(rt, id, handler);
        return rt;
    }

    /// <summary>
    /// Builds one window for both uses. The shop and house headings share the same place, and so do
    /// the Buy and Use buttons, so only one of each pair should be shown at a time. Later children
    /// are drawn over earlier ones, which makes the order of creation matter. The window is
    /// returned closed.
    /// </summary>
    public static SetUIShopNhouse BuildWindow(Transform root)
    {
        var holder = UiBuild.Rect("ShopNHouse", root);
        holder.Stretch();
        UiBuild.Image(holder, new Color(0, 0, 0, 0.5f)); // takes the touches behind the window
        var w = holder.SceneObject.AddComponent<SetUIShopNhouse>();
        var card = UiBuild.Rect("Card", holder, new(0.5f, 0.5f), Vector2.Zero, new(1040, 620));
        UiBuild.Image(card, PanelColor);

        var shopHead = UiBuild.Rect("ShopHead", card, new(0.5f, 1f), new(0, -40), new(1000, 60));
        UiBuild.Image(UiBuild.Rect("MoneyIcon", shopHead, new(0f, 0.5f), new(40, 0), new(48, 48)), Color.White, false).Sprite = GameSprites.Get("money", Gold);
        w.ShopHead.Money = UiBuild.Text(UiBuild.Rect("Money", shopHead, new(0f, 0.5f), new(220, 0), new(300, 56)), "0", 34, Gold, TextAnchor.MiddleLeft);
        w.ShopHead.HeadLinePanel = shopHead.SceneObject;

        var houseHead = UiBuild.Rect("HouseHead", card, new(0.5f, 1f), new(0, -40), new(1000, 60));
        w.HouseHead.HeadLinePanel = houseHead.SceneObject;
        w.HouseHead.Names = new Text?[3];
        w.HouseHead.Buttons = new Image?[3];
        for (int i = 0; i < 3; i++)
        {
            // The section buttons are centred at -300, -50 and 200; being 230 wide, they leave
            // gaps of 20. The index is also the id passed to OnButton, so it must match the
            // positions in Names and Buttons.
            var b = Button(houseHead, "Section" + i, new(-300 + i * 250, 0), new(230, 52), TabColor, i, w.HouseHead.OnButton, out var img);
            w.HouseHead.Buttons[i] = img;
            w.HouseHead.Names[i] = UiBuild.Label(b, "", 26, Color.White);
        }
        w.HouseHead.Active = Accent;
        w.HouseHead.Deactive = TabColor;

        Button(card, "Close", new(480, 270), new(60, 60), new Color(0.72f, 0.16f, 0.14f), 0, w.OnClose, out _);
        UiBuild.Label((RectTransform)card.Find("Close")!, "X", 32, Color.White);

        w.Categories.Categories = new SetUIShopContN?[TabCount];
        for (int i = 0; i < TabCount; i++)
        {
            var b = Button(card, "Tab" + i, new(-400 + i * 200, 190), new(190, 56), TabColor, i, w.OnTab, out var img);
            var tab = b.SceneObject.AddComponent<SetUIShopContN>();
            tab.Button = img;
            tab.Name = UiBuild.Label(b, "", 22, Color.White);
            tab.Lock = UiBuild.Image(UiBuild.Rect("Lock", b, new(1f, 1f), new(-12, -12), new(20, 20)), new Color(0.8f, 0.2f, 0.2f), false);
            w.Categories.Categories[i] = tab;
        }
        w.Categories.ActiveCategory = Accent;
        w.Categories.DeactiveCategory = TabColor;
        // Called once the tabs and both colours are in place, so that Init can rely on them; keep
        // it after those assignments.
        w.Categories.Init();

        var preview = UiBuild.Rect("Preview", card, new(0.5f, 0.5f), new(-250, -20), new(440, 300));
        UiBuild.Image(preview, new Color(0.14f, 0.15f, 0.19f), false);
        w.Preview = preview.SceneObject;
        var picture = UiBuild.Rect("Picture", preview, new(0.5f, 0.5f), new(0, -2), new(220, 220));
        var raw = picture.SceneObject.AddComponent<RawImage>();
        // The picture is only looked at, so it is kept from catching touches.
        raw.RaycastTarget = false;
        CamViewScrN.Build(raw);
        w.Items.Name = UiBuild.Text(UiBuild.Rect("Name", preview, new(0.5f, 1f), new(0, -24), new(420, 44)), "", 32, Color.White);
        w.Items.Counter = UiBuild.Text(UiBuild.Rect("Counter", preview, new(0.5f, 0f), new(0, 18), new(200, 30)), "", 24, Color.White);
        var lockImg = UiBuild.Rect("LockImg", preview, new(1f, 1f), new(-30, -30), new(40, 40));
        UiBuild.Image(lockImg, new Color(0.8f, 0.2f, 0.2f), false);
        w.Items.LockImg = lockImg.SceneObject;
        // Prev and Next share one handler and differ only in the id, 0 for back and 1 for forward.
        // Prev is centred on the preview's left edge, at -470, and is made after the preview so
        // that it is drawn on top.
        Button(card, "Prev", new(-500 + 30, -20), new(50, 120), TabColor, 0, w.OnPrevNext, out _);
        UiBuild.Label((RectTransform)card.Find("Prev")!, "<", 40, Color.White);
        Button(card, "Next", new(0, -20), new(50, 120), TabColor, 1, w.OnPrevNext, out _);
        UiBuild.Label((RectTransform)card.Find("Next")!, ">", 40, Color.White);

        w.Items.Count = UiBuild.Text(UiBuild.Rect("Count", card, new(0.5f, 0.5f), new(260, 110), new(420, 40)), "", 26, Gold);
        w.Items.StatNames = new Text?[StatCount];
        w.Items.StatSliders = new Slider?[StatCount];
        for (int i = 0; i < StatCount; i++)
        {
            // Rows go down in steps of 70, at 50, -20 and -90. The name sits 16 above its row and
            // the bar 12 below, so the first pair stands at 66 and 38.
            float y = 50 - i * 70;
            w.Items.StatNames[i] = UiBuild.Text(UiBuild.Rect("StatName" + i, card, new(0.5f, 0.5f), new(260, y + 16), new(420, 30)), "", 22, Color.White, TextAnchor.MiddleLeft);
            w.Items.StatSliders[i] = Bar(card, "Stat" + i, new(260, y - 12), new Vector2(420, 16));
        }

        // The id carries the currency, so OnBuy is told MONEY; a button for another currency would
        // need only another id.
        var buy = Button(card, "Buy", new(260, -230), new(320, 80), Accent, (int)CurrencyType.MONEY, w.OnBuy, out var buyImg);
        w.ButtonStore.Trigger = buyImg;
        var icon = UiBuild.Rect("Currency", buy, new(0f, 0.5f), new(50, 0), new(48, 48));
        UiBuild.Image(icon, Color.White, false).Sprite = GameSprites.Get("money", Gold);
        w.ButtonStore.IconCurrency = icon.SceneObject;
        w.ButtonStore.PriceText = UiBuild.Text(UiBuild.Rect("Price", buy, new(0.5f, 0.5f), new(20, 0), new(220, 70)), "", 32, Color.White);
        w.ButtonStore.Message = UiBuild.Text(UiBuild.Rect("Message", buy, new(0.5f, 0.5f), Vector2.Zero, new(300, 70)), "", 28, Color.White);

        // It covers exactly the same area as Buy and would be drawn over it, so Buy can be seen
        // only while this button is hidden.
        var use = Button(card, "Use", new(260, -230), new(320, 80), Accent, 0, w.OnUse, out var useImg);
        w.ButtonsHouse.Trigger = useImg;
        w.ButtonsHouse.Message = UiBuild.Label(use, "", 30, Color.White);
        w.ActiveSprite = Accent;
        w.DeactiveSprite = new Color(0.3f, 0.32f, 0.34f);
        w.Active(false);
        return w;
    }

    /// <summary>
    /// Makes a bar that only displays a value: it is not interactable, so the player cannot drag
    /// it. The fill gets no position here because the slider sizes it through FillRect.
    /// </summary>
    private static Slider Bar(RectTransform parent, string name, Vector2 pos, Vector2 size)
    {
        var rt = UiBuild.Rect(name, parent, new(0.5f, 0.5f), pos, size);
        UiBuild.Image(rt, new Color(0, 0, 0, 0.5f), false);
        var fill = UiBuild.Rect(name + "Fill", rt);
        UiBuild.Image(fill, Gold, false);
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillRect = fill;
        return slider;
    }
}
