/*
 * Assembles the objects of both maps and links them by setting references. Build lays the city's
 * picture and the district marks flat in the world on the map layer, where one camera views them
 * for the big map and another for the minimap. It then makes the HUD frame, the player arrows and
 * the icon roots, hands them to NMCtrlN and MpObjCtrl, and adds the place markers and the pause
 * tabs. A missing city, HUD or pause panel leaves out or replaces its own part and the rest is
 * still built.
 */
using System.Collections.Immutable;
using System.Numerics;
using Engine;
using GameMaps;

namespace Game;

/// <summary>
/// The maps of the game scene, built in code as scene data: the city's picture on the map layer, the big map's
/// camera, the minimap's camera and its picture on the HUD, the markers of the places that exist, and the
/// information tabs (the map with its legend, the settings) on the pause screen.
/// </summary>
public static class MapBuilder
{
    /// <summary>The tab row's height in canvas units; the map camera draws below it.</summary>
    public const float TabBarHeight = 80f;
    /// <summary>
    /// MiniMapSize is half the height of the minimap camera's view, so MiniMapSide's 200 units
    /// cover 80 m, or 2.5 units a metre. Changing one of the two changes that ratio.
    /// </summary>
    public const float MapCameraHeight = 400f, MiniMapCameraHeight = 150f, MiniMapSize = 40f;
    /// <summary>The minimap's picture in canvas units; the icons' rim (100 units, 40 m) is its edge.</summary>
    public const float MiniMapSide = 200f;
    /// <summary>The player's arrow on the big map measures this many metres at the starting zoom.</summary>
    public const float PlayerArrowMetres = 26f;

    private static readonly Color Bar = new(0.06f, 0.07f, 0.09f, 0.96f);
    private static readonly Color Accent = new(0.96f, 0.72f, 0.18f);

    /// <summary>Paints the city, puts the minimap on the HUD and the tabs on the pause panel, and hides the map layer from the main camera.</summary>
    public static ISceneBuilder Step => new SceneStep(nameof(MapBuilder), [GameScene.Canvas, GameScene.City, GameScene.Hud, GameScene.PausePanel, GameScene.MainCamera],
        p => Build(p.Canvas));

    public static MapsControl Build(SceneObject canvasObject)
    {
        var canvas = canvasObject.Transform;
        var roots = canvasObject.Scene?.GetRootObjects() ?? [];
        // Only components on the root objects themselves are looked at; a CityScene deeper in the
        // scene would count as no city.
        var city = roots.Select(o => o.GetComponent<CityScene>()).FirstOrDefault(c => c.IsAlive());
        var data = city.IsAlive() ? city.Data : null;
        // Without city data the maps are still built, over a stand-by area around the origin at
        // ground height 0.
        var area = data is not null ? MapPicture.Area(data) : GroundRect.Around(0, 0, 200, 200);
        float groundY = data?.GroundHeight ?? 0f;
        var centre = new Vector3(area.Center.X, groundY, area.Center.Y);

        var maps = new SceneObject("Maps");
        var control = maps.AddComponent<MapsControl>();

        var sprites = Child("SpritesMap", maps.Transform);
        var picture = Child("CityPicture", sprites.Transform);
        picture.Transform.SetPositionAndRotation(centre, AnimationIcon.rotIcon);
        var sr = picture.AddComponent<SpriteRenderer>();
        // The flat layers are stacked by sorting order: this picture at -1000, the district marks
        // at -999 and the player's arrow at 1000. An icon priority has to stay between these to be
        // drawn over the city and under the arrow.
        sr.SortingOrder = -1000;
        if (data is not null)
        {
            var painted = MapPicture.Paint(data);
            // Only a window ever takes the picture's pixels (and lets them go once it has them).
            if (World.Current is { DrawsNothing: true }) painted.ReleasePixels();
            sr.Sprite = MapPicture.Sprite(painted, area);
        }
        else
        {
            // One small texture in a single colour is stretched over the whole area, so the
            // cameras have a ground to show.
            var plain = new Texture2D(64, 64) { Name = "PlainMap" };
            Array.Fill(plain.Pixels, (Rgba32)MapPicture.Park);
            plain.Apply();
            sr.Sprite = MapPicture.Sprite(plain, area);
        }
        if (data is not null) DistrictMarks(data, sprites.Transform, groundY);

        var mapCam = MapCamera("MapCamera", maps.Transform, centre + new Vector3(0, MapCameraHeight, 0), NMCtrlN.StartSize);
        // The view gives up a strip at the top for the tab bar. With a reference height of 800
        // units the bar would take 80 / 800, leaving 0.9 of the screen.
        mapCam.Rect = new Rect(0, 0, 1, 1 - TabBarHeight / ScreensBuilder.Reference.Y);
        mapCam.Depth = 10;
        // Starts switched off, and is handed to NMCtrlN below together with the main camera it
        // covers.
        mapCam.Enabled = false;
        var miniCam = MapCamera("MiniMapCamera", maps.Transform, centre + new Vector3(0, MiniMapCameraHeight, 0), MiniMapSize);
        miniCam.Depth = -10;
        miniCam.SceneObject.AddComponent<MiniMapCameraFollow>();

        var hud = canvas.Find("GamePanel");
        var game = hud.IsAlive() ? hud.SceneObject.GetComponent<UIGamePanel>() : null;
        // With no GamePanel the minimap goes straight onto the canvas. The picture, icon root and
        // arrow returned here are needed by the two controllers below, so this has to run before
        // them.
        var mini = BuildMiniMap(hud ?? canvas, game, out var miniPicture, out var miniIcons, out var miniArrow);

        var bigGo = new SceneObject("BigMap");
        bigGo.Transform.SetParent(maps.Transform, false);
        var big = bigGo.AddComponent<NMCtrlN>();
        big.SpritesMap = sprites;
        big.mapCam = mapCam;
        big.miniMapCam = miniCam;
        big.miniMapMaterial = miniPicture;
        // The search includes inactive objects and takes one camera per root, then keeps the first
        // that carries the tag.
        var main = roots.Select(o => o.GetComponentInChildren<Camera>(true)).FirstOrDefault(c => c.IsAlive() && c.CompareTag("MainCamera"));
        if (main.IsAlive())
        {
            big.coveredCam = main;
            // Clears just the map layer's bit and keeps the others; otherwise the flat picture and
            // icons would show up in the game view.
            main.CullingMask &= ~(1 << MapIcons.MapLayer);
        }
        var iconsRoot = Child("MapIcons", bigGo.Transform);
        var arrow = Child("PlayerMapArrow", bigGo.Transform);
        // Placed 5 units above the icon height, so the arrow lies over the icons as well as
        // sorting after them.
        arrow.Transform.Position = new Vector3(centre.X, MapObject.MapIconHeight + 5f, centre.Z);
        var arrowSprite = MapIcons.Get(MapIconKind.Player);
        var arrowRenderer = arrow.AddComponent<SpriteRenderer>();
        arrowRenderer.Sprite = arrowSprite;
        arrowRenderer.SortingOrder = 1000;
        // The sprite's width in units is its pixels over its pixels per unit. At 64 pixels and 100
        // per unit that is 0.64, and 26 / 0.64 gives a scale of 40.625. One factor for all axes
        // keeps the arrow's shape.
        float arrowScale = PlayerArrowMetres / (arrowSprite.Rect.Width / arrowSprite.PixelsPerUnit);
        arrow.Transform.LocalScale = new Vector3(arrowScale, arrowScale, arrowScale);

        var reg = new SceneObject("MapObjects");
        reg.Transform.SetParent(maps.Transform, false);
        var objects = reg.AddComponent<MpObjCtrl>();
        objects.mapIconsRoot = iconsRoot.Transform;
        objects.minimapIconsRoot = miniIcons;
        objects.playerMapArrow = arrow.Transform;
        objects.playerMinimapArrow = miniArrow;

        control.BigMap = big;
        control.MiniMap = mini;
        control.MapObjects = objects;

        // Markers come after the registry has its icon roots, because an AnimationIcon is parented
        // only to a root that is alive when it is made.
        if (data is not null) Markers(data, maps.Transform);
        var pause = canvas.Find("PausePanel");
        if (pause.IsAlive()) BuildTabs(pause, game);
        return control;
    }

    private static SceneObject Child(string name, Transform parent)
    {
        // The layer is set on each object, since the map cameras draw by the object's own layer
        // and not by its parent's.
        var go = new SceneObject(name) { Layer = MapIcons.MapLayer };
        go.Transform.SetParent(parent, false);
        return go;
    }

    private static Camera MapCamera(string name, Transform parent, Vector3 at, float size)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.SetPositionAndRotation(at, AnimationIcon.rotIcon);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = size;
        cam.CullingMask = 1 << MapIcons.MapLayer;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = MapPicture.Ground;
        cam.NearClipPlane = 1f;
        // The clip range of 1 to 1000 must contain both camera heights, 400 and 150, or the ground
        // drops out of view.
        cam.FarClipPlane = 1000f;
        return cam;
    }

    /// <summary>A marker for every shop, the house, the garage and every quest giver's post.</summary>
    private static void Markers(CityData data, Transform parent)
    {
        var markers = new SceneObject("MapMarkers");
        markers.Transform.SetParent(parent, false);
        foreach (var s in data.Sites)
        {
            // A site whose kind has no map icon is passed over. Markers are named by kind, so two
            // sites of one kind share a name.
            if (MapMarkers.KindOf(s.Kind) is not { } kind) continue;
            MapMarkers.Mark(Marker(s.Kind.ToString(), s.Entrance, markers.Transform), kind);
        }
        for (int i = 0; i < data.QuestGivers.Count; i++)
            MapMarkers.Mark(Marker("QuestGiver_" + i, data.QuestGivers[i].Position, markers.Transform), MapIconKind.QuestGiver);
    }

    private static SceneObject Marker(string name, Vector3 at, Transform parent)
    {
        var go = new SceneObject("Marker_" + name);
        go.Transform.SetParent(parent, false);
        // Set in world space after parenting, so the parent's own position does not shift the
        // marker.
        go.Transform.Position = at;
        return go;
    }

    /// <summary>The minimap on the HUD, top left under the bars; pressing it (or M) opens the information tabs.</summary>
    private static NMMCtrlN BuildMiniMap(Transform hud, UIGamePanel? game, out RawImage picture, out RectTransform icons, out RectTransform arrow)
    {
        // The position is that of the frame's centre, measured from the top left corner. With a
        // side of 200 it is (126, -196), and half the 212 frame puts the left edge at 20 and the
        // top at -90, with a rim of 6 around the picture.
        var frame = UiBuild.Image("MiniMap", hud, new(0, 1), UiBuild.Centre, new(20 + MiniMapSide / 2 + 6, -90 - MiniMapSide / 2 - 6), new(MiniMapSide + 12, MiniMapSide + 12), new Color(0.05f, 0.06f, 0.08f, 0.8f));
        var rt = frame.RectTransform;
        var pictureRt = UiBuild.Rect("MiniMapPicture", rt, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, new(MiniMapSide, MiniMapSide));
        picture = pictureRt.SceneObject.AddComponent<RawImage>();
        // The picture and the arrow let presses through, so they land on the frame that triggers
        // the button.
        picture.RaycastTarget = false;
        // A point of no size at the frame's middle, so icon positions count from the centre. It is
        // made before the arrow, which therefore comes after it among the siblings.
        icons = UiBuild.Rect("MiniMapIcons", rt, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, Vector2.Zero);
        var arrowImg = UiBuild.Image("PlayerMiniMapArrow", rt, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, new(28, 28), Color.White, MapIcons.Get(MapIconKind.Player));
        arrowImg.RaycastTarget = false;
        arrow = arrowImg.RectTransform;
        var key = UiBuild.Text(UiBuild.Stretch("Key", rt), GameText.Get("hud.map_key"), 16, new Color(1, 0.85f, 0.4f), TextAnchor.LowerCenter, outline: true);
        key.RectTransform.Place(new(0.5f, 0), new(0.5f, 1), new(0, -2), new(MiniMapSide, 22));
        var holder = frame.SceneObject.AddComponent<NMMCtrlN>();
        holder.UIElement = frame.SceneObject;
        var button = frame.SceneObject.AddComponent<UIPointerDownUpElements>();
        button.Elements = [new UIPointerDownUpElements.UIElementInfo { TriggerTarget = frame, ID = 0, Key = KeyCode.M }];
        // Must follow the assignment of Elements, which holds the trigger to wire.
        button.WireTriggers();
        if (game.IsAlive())
        {
            game.MiniMap = frame.SceneObject;
            game.ButtonMiniMap = button;
        }
        return holder;
    }

    /// <summary>The information tabs on the pause screen: the map (see-through, with its legend) and the settings.</summary>
    private static TabButtonsControl BuildTabs(Transform pause, UIGamePanel? game)
    {
        var info = UiBuild.Stretch("InfoGame", pause);
        var tabs = info.SceneObject.AddComponent<TabButtonsControl>();
        var bar = UiBuild.Image("TabBar", info, new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(ScreensBuilder.Reference.X, TabBarHeight), Bar).RectTransform;
        // The anchors are spread over the full top edge after creation, so a width delta of 0
        // means as wide as the parent, whatever its size; the reference width passed above no
        // longer counts.
        bar.AnchorMin = new(0, 1);
        bar.AnchorMax = new(1, 1);
        bar.SizeDelta = new(0, TabBarHeight);

        var mapPanel = UiBuild.Stretch("MapPanel", info);
        mapPanel.Stretch(0, 0, 0, TabBarHeight);
        var hint = UiBuild.Text(UiBuild.Stretch("Hint", mapPanel), GameText.Get("map.hint"), 20, new Color(1, 1, 1, 0.85f), TextAnchor.LowerCenter, outline: true);
        hint.RectTransform.Place(new(0.5f, 0), new(0.5f, 0), new(0, 14), new(900, 30));
        BuildLegend(mapPanel);

        var settings = UiBuild.Image("SettingsPanel", info, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, Vector2.Zero, Bar).RectTransform;
        settings.Stretch(0, 0, 0, TabBarHeight);
        var set = settings.SceneObject.AddComponent<SetPanN>();
        // The on and off buttons of a pair share one position and one handler, so showing both at
        // once would put one over the other.
        set.SoundOnButton = SettingButton(settings, GameText.Get("settings.sound_on"), new(0, 110), set.SwitchSound);
        set.SoundOffButton = SettingButton(settings, GameText.Get("settings.sound_off"), new(0, 110), set.SwitchSound);
        set.MusicOnButton = SettingButton(settings, GameText.Get("settings.music_on"), new(0, 20), set.SwitchMusic);
        set.MusicOffButton = SettingButton(settings, GameText.Get("settings.music_off"), new(0, 20), set.SwitchMusic);
        SettingButton(settings, GameText.Get("settings.reload"), new(0, -110), tabs.OnClickButtonReload);

        // The order matters: the back button opens index 0, the map. The tabs are 200 wide and 220
        // apart, which leaves gaps of 20.
        tabs.TabButtons =
        [
            Tab(bar, GameText.Get("map.tab.map"), new(-330, -TabBarHeight / 2), mapPanel.SceneObject),
            Tab(bar, GameText.Get("map.tab.settings"), new(-110, -TabBarHeight / 2), settings.SceneObject),
            Tab(bar, GameText.Get("osm.tasks.tab"), new(110, -TabBarHeight / 2), MissionUiBuilder.BuildTasksTab(info, TabBarHeight).SceneObject),
        ];
        var back = UiBuild.Image("Back", bar, new(0, 1), UiBuild.Centre, new(100, -TabBarHeight / 2), new(170, 56), new Color(1, 1, 1, 0.12f));
        var backButton = back.SceneObject.AddComponent<Button>();
        backButton.TargetGraphic = back;
        // The array is read at the moment of the click, so a replaced set of tabs is followed as
        // long as the map stays first.
        backButton.OnClick.AddListener(() => tabs.TabButtons[0].OnClick());
        UiBuild.Text(UiBuild.Stretch("Label", back.Transform), GameText.Get("map.back"), 22, Color.White, TextAnchor.MiddleCenter, outline: true);
        tabs.Back = back;
        var close = UiBuild.Image("Close", bar, new(1, 1), UiBuild.Centre, new(-120, -TabBarHeight / 2), new(200, 56), new Color(0.72f, 0.16f, 0.14f));
        var closeButton = close.SceneObject.AddComponent<Button>();
        closeButton.TargetGraphic = close;
        closeButton.OnClick.AddListener(() => tabs.Active(false));
        UiBuild.Text(UiBuild.Stretch("Label", close.Transform), GameText.Get("map.close"), 22, Color.White, TextAnchor.MiddleCenter, outline: true);

        if (game.IsAlive()) game.InfoGame = tabs;
        // The map shows through the pause screen's shade while the tabs are open.
        var shade = pause.SceneObject.GetComponent<Image>();
        var panel = pause.SceneObject.GetComponent<UIPausePanel>();
        // The shade is worked out anew each time the panel raises Activity: off while the panel is
        // open with isActive at 1, and on again in the other cases, including closing.
        if (shade.IsAlive() && panel.IsAlive())
            panel.Activity += (_, open) => shade.Enabled = !(open && tabs.isActive == 1);
        return tabs;
    }

    private static TabButton Tab(RectTransform bar, string label, Vector2 pos, SceneObject panel)
    {
        var img = UiBuild.Image("Tab" + label, bar, new(0.5f, 1), UiBuild.Centre, pos, new(200, 60), Color.White);
        var tab = img.SceneObject.AddComponent<TabButton>();
        tab.Panel = panel;
        tab.SpriteON = GameSprites.Get("tab_on", Accent);
        tab.SpriteOff = GameSprites.Get("tab_off", new Color(0.25f, 0.27f, 0.32f));
        UiBuild.Text(UiBuild.Stretch("Label", img.Transform), label, 26, Color.White, TextAnchor.MiddleCenter, outline: true);
        return tab;
    }

    private static SceneObject SettingButton(RectTransform parent, string label, Vector2 pos, Action click)
    {
        var img = UiBuild.Image(label, parent, UiBuild.Centre, UiBuild.Centre, pos, new(420, 70), new Color(1, 1, 1, 0.12f));
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(click);
        UiBuild.Text(UiBuild.Stretch("Label", img.Transform), label, 28, Color.White, TextAnchor.MiddleCenter, outline: true);
        return img.SceneObject;
    }

    /// <summary>
    /// Gives "district_player" for Player. The invariant lower case keeps the name the same under
    /// any system language.
    /// </summary>
    public static string DistrictSprite(MapZoneOwner.Owner owner) => "district_" + owner.ToString().ToLowerInvariant();

    public static Color DistrictTint(MapZoneOwner.Owner owner) =>
        owner == MapZoneOwner.Owner.Player ? new Color(0.2f, 0.75f, 0.3f) : new Color(0.85f, 0.12f, 0.18f);

    /// <summary>Each district's owner over the city's picture: the district of the player's house is his, the gangs hold the rest.</summary>
    public static void DistrictMarks(CityData data, Transform parent, float groundY)
    {
        // The order must follow the enum's values from 1 up, because the sprite is picked below by
        // the owner's value minus one. A new owner needs its entry at the matching place.
        var owners = new[] { MapZoneOwner.Owner.Player, MapZoneOwner.Owner.Dravik };
        var zoneSprites = owners.Select(o => (Sprite?)GameSprites.Get(DistrictSprite(o), DistrictTint(o).WithAlpha(0.2f))).ToArray();
        var home = data.Site(BuildingSiteKind.House);
        foreach (var d in data.Districts)
        {
            var go = Child("District_" + d.Name, parent);
            var c = d.Area.Center;
            go.Transform.SetPositionAndRotation(new Vector3(c.X, groundY + 0.5f, c.Y), AnimationIcon.rotIcon);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.SortingOrder = -999;
            var zone = go.AddComponent<MapZoneOwner>();
            zone.zoneSprites = zoneSprites;
            // The house counts as lying where its entrance is. Without a house no district is the
            // player's.
            bool his = home is not null && d.Area.Contains(home.Entrance.X, home.Entrance.Z);
            zone._owner = his ? MapZoneOwner.Owner.Player : MapZoneOwner.Owner.Dravik;
            var s = zoneSprites[(int)zone._owner - 1]!;
            sr.Sprite = s;
            float w = s.Rect.Width / s.PixelsPerUnit, h = s.Rect.Height / s.PixelsPerUnit;
            // Stretches the sprite to the district's size: 300 m over a sprite 2 units wide gives
            // a scale of 150. As the mark lies flat, its y scale covers the depth along the
            // ground.
            go.Transform.LocalScale = new Vector3(d.Area.Width / w, d.Area.Depth / h, 1f);
        }
    }

    /// <summary>
    /// Rows appear from top to bottom in this order, and the panel's height follows their number.
    /// Each kind also names its row's icon and label objects, so a kind should appear once.
    /// </summary>
    private static readonly ImmutableArray<(MapIconKind kind, string text)> LegendRows =
    [
        (MapIconKind.Player, "map.legend.player"), (MapIconKind.House, "map.legend.house"), (MapIconKind.Garage, "map.legend.garage"),
        (MapIconKind.CarShop, "map.legend.car_shop"), (MapIconKind.ClothesShop, "map.legend.clothes_shop"),
        (MapIconKind.WeaponShop, "map.legend.weapon_shop"), (MapIconKind.PaintShop, "map.legend.paint_shop"),
        (MapIconKind.QuestGiver, "map.legend.quest_giver"), (MapIconKind.Car, "map.legend.car"),
        (MapIconKind.MissionTarget, "map.legend.mission_target"), (MapIconKind.Police, "map.legend.police"),
        (MapIconKind.Gang, "map.legend.gang"),
    ];

    /// <summary>The legend at the map's right edge: its button slides it in and out.</summary>
    private static void BuildLegend(RectTransform mapPanel)
    {
        const float width = 262f, row = 34f;
        // Twelve rows of 34 plus a margin of 10 above and below give 428.
        float height = LegendRows.Length * row + 20f;
        var legend = UiBuild.Image("Legend", mapPanel, new(1, 1), new(0, 1), new(-width, -20), new(width, height), Bar).RectTransform;
        for (int i = 0; i < LegendRows.Length; i++)
        {
            var (kind, id) = LegendRows[i];
            // The middle of a row, measured down from the legend's top: -27 for the first and -401
            // for the twelfth, which ends 10 above the bottom edge.
            float y = -10 - row * i - row / 2;
            var icon = UiBuild.Image("Icon" + kind, legend, new(0, 1), UiBuild.Centre, new(26, y), new(26, 26), Color.White, MapIcons.Get(kind));
            icon.RaycastTarget = false;
            var t = UiBuild.Text(UiBuild.Stretch("Label" + kind, legend), GameText.Get(id), 20, Color.White, TextAnchor.MiddleLeft, outline: true);
            t.RectTransform.Place(new(0, 1), new(0, 0.5f), new(50, y), new(width - 60, row));
        }
        // Hangs outside the legend's left edge as its child, so it moves along and is still on
        // screen when the legend has slid away.
        var tongue = UiBuild.Image("LegendButton", legend, new(0, 1), new(1, 1), new(0, 0), new(110, 44), Accent);
        var b = tongue.SceneObject.AddComponent<Button>();
        b.TargetGraphic = tongue;
        UiBuild.Text(UiBuild.Stretch("Label", tongue.Transform), GameText.Get("map.legend"), 20, Color.Black, TextAnchor.MiddleCenter, outline: true);
        var ctrl = tongue.SceneObject.AddComponent<ItsLegendCtrlN>();
        ctrl.currentRect = legend;
        // Shown at first; the button slides it off to the right, its tongue staying in view.
        ctrl.vecPos = [new(-width, -20, 0), new(0, -20, 0)];
        ctrl.currSpeed = 24f;
    }
}
