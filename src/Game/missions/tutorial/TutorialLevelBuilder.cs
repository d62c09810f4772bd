using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Asks the game scene for the tutorial level's second part alone, active, with the player's side of its fight (a world
/// service; the line fight's tests' way in, beside the screenshot aid).
/// </summary>
public sealed class TutorialLevelRequest;

/// <summary>
/// A world service: a world holding it presents the city even on a save whose tutorial is not done. The test harness,
/// the screenshot tool and the benchmarks hold it unless they ask for the tutorial; the game never does.
/// </summary>
public sealed class TutorialDone;

/// <summary>
/// The tutorial level inside the game scene, so far its second part: the yard of the line fight (the template
/// "Tutorial/Part2") beyond the city's east edge, its enemies, the fight's pad, shoot button and brackets on the HUD,
/// and the player's side of the fight. Built only when asked: by <see cref="TutorialLevelRequest"/> or by the
/// GRITSTONE_DEMO=coverline aid, which also walks the player into the fight (<see cref="CoverLineDemo"/>).
/// </summary>
public static class TutorialLevelBuilder
{
    public const string Part2Template = "Tutorial/Part2", EnemyTemplate = "Tutorial/LineEnemy";
    public const string LevelTemplateName = "Mission_TutorMainLevel";
    public const float EdgeGap = 40f;
    public const int StartingPoint = 1;
    public static readonly Color PickColour = new(1f, 0.85f, 0.1f);

    /// <summary>The yard's extent from its origin (x either way, z back and ahead), which the navigation mesh covers.</summary>
    public const float HalfWidth = 16f, Behind = 18f, Ahead = 34f;

    public static ISceneBuilder Step => new SceneStep(nameof(TutorialLevelBuilder),
        [GameScene.Canvas, GameScene.City, GameScene.Hud, WalkBuilder.Player], p => { if (Requested()) Build(p.Root); });

    public static bool Requested() => SecondPartOnly() || Presented();

    private static bool SecondPartOnly() =>
        Environment.GetEnvironmentVariable("GRITSTONE_DEMO") == "coverline" || World.Current?.Services.Get<TutorialLevelRequest>() is not null;

    /// <summary>Whether the game scene presents the tutorial level (a save whose "Tutorial" is 0) rather than the city.</summary>
    public static bool Presented() => World.Current?.Services.Get<TutorialDone>() is null && Prefs.GetInt("Tutorial", 0) == 0;

    public static CoverSysScr? Build(Transform canvasRoot)
    {
        var roots = canvasRoot.SceneObject.Scene?.GetRootObjects() ?? [];
        var city = roots.Select(o => o.GetComponent<CityScene>()).FirstOrDefault(c => c.IsAlive());
        var origin = city.IsAlive() && city!.Data is { } data ? Site(data) : new Vector3(160f, 0f, 0f);
        var body = roots.Select(o => o.GetComponent<PlScrN>()).FirstOrDefault(b => b.IsAlive());
        var template = Resources.LoadTemplate(Part2Template);
        if (!body.IsAlive() || template is null)
        {
            EditorDebugError.AnyError(typeof(TutorialLevelBuilder), "the tutorial's second part needs the player and the template " + Part2Template, false);
            return null;
        }
        // The scene's objects may not be awake yet: the controller is found among them.
        var game = roots.Select(o => o.GetComponent<GameController>()).FirstOrDefault(g => g.IsAlive());
        if (game.IsAlive()) game!.IsTutorial = true;
        var rootTemplate = ObjectTemplatesData.Get(LevelTemplateName);
        var level = rootTemplate.IsAlive() ? EngineObject.Instantiate(rootTemplate!) : new SceneObject("TutorialLevel");
        level.Name = "TutorialLevel";
        level.Transform.Position = origin;
        var part2 = EngineObject.Instantiate(template, level.Transform, false);
        part2.Name = "part2";
        ExtendNavigation(roots, origin);

        var hud = BuildHud(canvasRoot);
        var player = body!.SceneObject;
        ArmPlayer(player, hud.Blood);

        var trigger = part2.Transform.Find("CoverTrigger")!.SceneObject;
        trigger.SetActive(false);
        var fight = trigger.AddComponent<CoverSysScr>();
        // The HUD may not be awake yet: it is found under the canvas.
        var hudObj = canvasRoot.Parent.IsAlive() ? canvasRoot.Parent!.Find("GamePanel") : null;
        var panel = hudObj.IsAlive() ? hudObj!.SceneObject.GetComponent<UIGamePanel>() : null;
        fight.defaultStartingPointIndex = StartingPoint;
        fight.joystick = panel.IsAlive() ? panel!.Char : null;
        fight.lookTpad = panel.IsAlive() && panel!.LookTouchPad.IsAlive() ? panel.LookTouchPad!.SceneObject : null;
        fight.player = player;
        fight.TPCam = roots.SelectMany(o => o.GetComponentsInChildren<Camera>(true)).FirstOrDefault(c => c.SceneObject.CompareTag("MainCamera"));
        fight.targeter = hud.Selection;
        fight.tpad = hud.Pad;
        fight.ShootButton = hud.Shoot;
        fight.combatLines = Lines(part2.Transform.Find("Lines")!, fight, hud.Markers);
        trigger.SetActive(true);
        if (!SecondPartOnly()) TutorialLevel.Build(level, part2, fight, body.SceneObject, canvasRoot, panel);
        else new SceneObject("TutorialMissionController").AddComponent<TutorialMissionController>();
        if (Environment.GetEnvironmentVariable("GRITSTONE_DEMO") == "coverline") new SceneObject("CoverLineDemo").AddComponent<CoverLineDemo>().Fight = fight;
        return fight;
    }

    // Beyond the city's east edge, where the hills begin: the yard's floor lies on the highest ground under it.
    private static Vector3 Site(CityData data)
    {
        float x = data.Bounds.MaxX + EdgeGap, z = data.Bounds.Center.Y, top = data.GroundHeight;
        for (float dx = -HalfWidth; dx <= HalfWidth; dx += 2f)
            for (float dz = -Behind; dz <= Ahead; dz += 2f)
                top = MathF.Max(top, data.Terrain.HeightAt(x + dx, z + dz));
        return new Vector3(x, top + 0.05f, z);
    }

    // Every line's spots from one end, its enemies standing at their own spots.
    private static CoverSysScr.CoverLine[] Lines(Transform lines, CoverSysScr fight, Transform markers)
    {
        var enemyTemplate = Resources.LoadTemplate(EnemyTemplate);
        var result = new List<CoverSysScr.CoverLine>();
        foreach (var line in lines.Children)
        {
            var points = line.Children.Where(c => c.SceneObject.Name.StartsWith("Point", StringComparison.Ordinal))
                .Select(c => c.SceneObject.GetComponent<CoverPoint>()!).ToArray();
            var enemies = new List<EnStrangerScr>();
            foreach (var spot in line.Children.Where(c => c.SceneObject.Name.StartsWith("Enemy", StringComparison.Ordinal)))
            {
                if (enemyTemplate is null) break;
                // Under the yard, so they wait switched off with it: standing alone they would fall through its missing floor.
                var man = EngineObject.Instantiate(enemyTemplate, spot.Position, spot.Rotation, lines.Parent);
                man.Name = line.SceneObject.Name + spot.SceneObject.Name;
                var enemy = man.GetComponent<EnStrangerScr>()!;
                enemy.coverPos = spot;
                enemy.coverSystem = fight;
                enemy.targeterPanel = markers;
                man.SetActive(true);
                enemies.Add(enemy);
            }
            result.Add(new CoverSysScr.CoverLine(points, enemies.ToArray()));
        }
        return result.ToArray();
    }

    // The yard lies off the city's mesh: the bake's area takes it in, so the walk between lines goes round the covers.
    private static void ExtendNavigation(SceneObject[] roots, Vector3 origin)
    {
        var bake = roots.Select(o => o.GetComponentInChildren<NavBake>()).FirstOrDefault(b => b.IsAlive());
        if (!bake.IsAlive() || bake!.Area is not { } area) return;
        var min = Vector2.Min(area.Min, new Vector2(origin.X - HalfWidth, origin.Z - Behind));
        var max = Vector2.Max(area.Max, new Vector2(origin.X + HalfWidth, origin.Z + Ahead));
        bake.Area = (min, max);
    }

    /// <summary>The player's side of the line fight: the aim point the enemies shoot at, the simple gun and its sounds.</summary>
    private static void ArmPlayer(SceneObject player, Image blood)
    {
        var aim = new SceneObject("CoverTargetPos");
        aim.Transform.SetParent(player.Transform, false);
        aim.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        var gun = GunfireScrN.Mount(player.Transform, "CoverGun");
        var gunObj = gun.SceneObject;
        gun.accuracy = 0.02f;
        gun.shotDamage = 15;
        gun.clipSize = 12;
        GunShotFx.Add(gunObj);
        gunObj.SetActive(true);
        var side = player.AddComponent<CoverCombatMainCharController>();
        side.targetPos = aim.Transform;
        side.gun = gun;
        side.screenBlood = blood;
        side.Reload = CombatSounds.Reload;
    }

    private sealed record Hud(CoverControlTouchPad Pad, SceneObject Shoot, TargeterController? Selection, Transform Markers, Image Blood);

    private static Hud BuildHud(Transform canvasRoot)
    {
        var root = UiBuild.Stretch("CoverFightHud", canvasRoot);
        root.SetAsFirstSibling();
        var blood = UiBuild.Image(UiBuild.Stretch("ScreenBlood", root), new Color(0.75f, 0f, 0f, 0f), raycast: false);

        var padObj = UiBuild.Stretch("CoverControlTouchPad", root).SceneObject;
        padObj.SetActive(false);
        for (int i = 0; i < 2; i++)
            UiBuild.Image(UiBuild.Stretch("TouchArea" + i, padObj.Transform), new Color(1, 1, 1, 0)).SceneObject.AddComponent<TouchArea>().ID = i;
        var keys = UiBuild.Text(UiBuild.Stretch("Keys", padObj.Transform), GameText.Get("cover.keys"), 18, new Color(1, 1, 1, 0.85f), TextAnchor.LowerCenter, outline: true);
        keys.RectTransform.Place(new(0.5f, 0f), new(0.5f, 0f), new(0, 12), new(1100, 30));
        keys.RaycastTarget = false;
        var pad = padObj.AddComponent<CoverControlTouchPad>();
        pad.controlStyle = ControlStyle.Relative;
        pad.KeysHint = keys.SceneObject;
        padObj.SetActive(true);

        var markers = UiBuild.Stretch("TargeterPanel", root);
        // The pick lies over the enemies' markers, a size larger, in its own colour.
        var picks = UiBuild.Stretch("SelectionPanel", root);
        var selectionTemplate = ObjectTemplatesData.Get(EnStrangerScr.MarkerTemplateName);
        TargeterController? selection = null;
        if (selectionTemplate is not null)
        {
            var sel = EngineObject.Instantiate(selectionTemplate, picks, false);
            sel.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            sel.Name = "SelectionBracket";
            foreach (var img in sel.GetComponentsInChildren<Image>(true)) img.Color = PickColour;
            selection = sel.GetComponent<TargeterController>();
        }

        var shoot = UiBuild.Image("ShootButton", root, new(1, 0), new(0.5f, 0.5f), new(-110, 110), new(130, 130), new Color(0.55f, 0.08f, 0.06f, 0.6f), UiBuild.Circle);
        var ring = UiBuild.Image("Rim", shoot.Transform, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, new(130, 130), new Color(1, 1, 1, 0.5f), UiBuild.Ring);
        ring.RaycastTarget = false;
        var label = UiBuild.Text(UiBuild.Stretch("Label", shoot.Transform), GameText.Get("cover.shoot"), 18, Color.White, TextAnchor.MiddleCenter, outline: true);
        label.RectTransform.Place(UiBuild.Centre, UiBuild.Centre, new(0, 8), new(114, 30));
        label.RaycastTarget = false;
        var key = UiBuild.Text(UiBuild.Stretch("Key", shoot.Transform), "[F]", 14, new Color(1, 0.85f, 0.4f), TextAnchor.MiddleCenter, outline: true);
        key.RectTransform.Place(UiBuild.Centre, UiBuild.Centre, new(0, -16), new(130, 24));
        key.RaycastTarget = false;
        shoot.SceneObject.AddComponent<EventTrigger>();
        shoot.SceneObject.SetActive(false);
        return new Hud(pad, shoot.SceneObject, selection, markers, blood);
    }
}
