using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The whole tutorial level, as a save whose tutorial is not done presents it: the first part (the template
/// "Tutorial/Part1": the corridor, the look and walk points, the checkpoints with the door) set down beside the second
/// part's yard, the last checkpoint in the yard, the level's controller and step handler, the second fight's hints,
/// and the pause screen's restart and skip buttons. The second part waits switched off until the warp.
/// </summary>
public static class TutorialLevel
{
    public const string Part1Template = "Tutorial/Part1", FinishTemplate = "Tutorial/Finish", EnemyTemplate = "Tutorial/FightEnemy";
    /// <summary>Where the first part lies from the yard's origin, off the yard and its walls.</summary>
    public static readonly Vector3 Part1Offset = new(0f, 0f, -70f);

    public static void Build(SceneObject level, SceneObject part2, CoverSysScr fight, SceneObject player, Transform canvasRoot, UIGamePanel? panel)
    {
        var part1Template = Resources.LoadTemplate(Part1Template);
        var finishTemplate = Resources.LoadTemplate(FinishTemplate);
        if (part1Template is null || finishTemplate is null)
        {
            EditorDebugError.AnyError(typeof(TutorialLevel), "the tutorial level needs the templates " + Part1Template + " and " + FinishTemplate, false);
            return;
        }
        var part1 = EngineObject.Instantiate(part1Template, level.Transform, false);
        part1.Name = "part1";
        part1.Transform.LocalPosition = Part1Offset;
        var finish = EngineObject.Instantiate(finishTemplate, part2.Transform, false);
        finish.Name = "Finish";

        // The scene's objects may not be awake yet: the services are found among them.
        var roots = level.Scene?.GetRootObjects() ?? [];
        T? Find<T>() where T : Component => roots.Select(o => o.GetComponentInChildren<T>(true)).FirstOrDefault(c => c.IsAlive());
        var ctrlObj = new SceneObject("TutorialMissionController");
        ctrlObj.SetActive(false);
        var ctrl = ctrlObj.AddComponent<TutorialMissionController>();
        ctrl.MissionInfoObject = level;
        ctrl.PlayerGO = player;
        ctrl.WarpGO = part2.Transform.Find("WarpPoint")!.SceneObject;
        ctrl.part1 = part1;
        ctrl.part2 = part2;
        ctrl.arrow = Find<CheckPointArrow>();

        var hints = BuildSecondFightHints(canvasRoot, fight);
        var tcs = BuildFight(part1, fight, player, canvasRoot, panel);
        var handlerObj = new SceneObject("TutHandlerScr");
        handlerObj.SetActive(false);
        var handler = handlerObj.AddComponent<TutHandlerScr>();
        handler.Enabled = false;
        handler.Pt2Tutor = hints;
        handler.playerObj = player;
        handler.MoveTouchpad = panel.IsAlive() ? panel!.MoveJoystick : null;
        handler.joy = handler.MoveTouchpad.IsAlive() ? handler.MoveTouchpad!.SceneObject : null;
        handler.lookTutorialTarget = part1.Transform.Find("LookTarget")!.SceneObject;
        handler.freeCam = Find<FreeLookCam>();
        handler.checkPointWalk1 = part1.Transform.Find("Walk1");
        handler.checkPointWalk2 = part1.Transform.Find("Walk2");
        handler.CS2 = fight;
        handler.TCS = tcs;
        handler.LookTut = BuildLookGraphics(canvasRoot);
        handlerObj.SetActive(true);
        tcs.handler = handler;
        tcs.SceneObject.SetActive(true);

        var zed = HumanoidFigures.Create("Zed", FigureRole.Actor, 1, part1.Transform.Position).GetComponent<CharAbout>()!;
        zed.Transform.SetParent(level.Transform, true);
        // He comes in with the second part's cutscene; he is not awake until then, so his parts are found now.
        if (!zed.isInit) zed.Init();
        zed.SceneObject.SetActive(false);
        ctrl.ZedGO = zed.SceneObject;
        BuildSecond(part2, player, zed, fight);
        var final = TutorialCutscene.Place<CtSc_3>(part2.Transform, finish.Transform.Find("End")!.Position, MathX.ToEuler(part2.Transform.Rotation).Y);
        final.Zed = zed;
        final.playerGO = player;
        ctrl.BindFinalCutscene(final.StartCS, h => final.OnEnd += h);
        ctrlObj.AddComponent<TuturAnalizeN>();

        var intro = BuildIntro(part1, handler, zed, tcs);
        ctrl.DA_DETKA_ETO_KOSTIL_SHELL_PERVIY_CHAS_NOCHI = intro;
        var seam = new SceneObject("TutorialCutsceneSeam").AddComponent<TutorialCutsceneSeam>();
        // The fight demo starts the level at the scripted fight: no intro.
        if (!TutorialFightDemo.Requested()) seam.Intro = intro;
        seam.StartPoint = part1.Transform.Find("Start");
        seam.Player = player;
        seam.SecondPart = part2;
        var door = part1.Transform.Find("Door");
        seam.Door = door.IsAlive() ? door!.SceneObject : null;
        var companion = zed.GetComponent<ZtutorScrN>();
        // He belongs to the first part: the warp leaves him to the second part's cutscene.
        ctrl.ePart2 += () => { if (companion.IsAlive()) companion!.Enabled = false; };
        ctrlObj.SetActive(true);

        AddPauseButtons(roots);
        if (TutorialFightDemo.Requested()) new SceneObject("TutorialFightDemo").AddComponent<TutorialFightDemo>();
        // The line fight hides its pad when it starts, which waits for the second part: until then the pad would take the look drags.
        if (fight.tpad.IsAlive()) fight.tpad!.SceneObject.SetActive(false);
        // The second part stays on through the first frame, when the navigation bake reads the scene's colliders: its
        // yard is walked between the covers (the seam switches it off then).
    }

    // The intro stands at the player's start, its poses along the corridor; Zed plays in it and then goes his way as the companion.
    private static CtSc_1 BuildIntro(SceneObject part1, TutHandlerScr handler, CharAbout zed, TutorialCoverSystem tcs)
    {
        var start = part1.Transform.Find("Start")!;
        var intro = TutorialCutscene.Place<CtSc_1>(part1.Transform, start.Position, MathX.ToEuler(start.Rotation).Y);
        intro.IACC[CtSc_1.ZedActor] = zed;
        intro.TH = handler;
        var gun = GunfireScrN.Mount(zed.Transform, "ZedGun");
        var gunObj = gun.SceneObject;
        gun.clipSize = 20;
        GunShotFx.Add(gunObj);
        var companion = zed.SceneObject.AddComponent<ZtutorScrN>();
        companion.Enabled = false;
        companion.tutorCoverCombat = tcs;
        companion.shootModule = gun;
        companion.controller = zed.AI;
        companion.waypoints = [.. part1.Transform.Find("ZedRoute")!.Children.Select(c => c.SceneObject)];
        var enemies = tcs.combatLines.SelectMany(l => l.lineEnemies).ToArray();
        companion.target = enemies.Length > 0 ? enemies[0].targetPos : null;
        intro.ZedCompanion = companion;
        return intro;
    }

    // The second part's cutscene stands at the warp, its -x axis along the player's way into the yard; its end starts the line fight.
    private static void BuildSecond(SceneObject part2, SceneObject player, CharAbout zed, CoverSysScr fight)
    {
        var warp = part2.Transform.Find("WarpPoint")!;
        var second = TutorialCutscene.Place<CtSc_2>(part2.Transform, warp.Position, MathX.ToEuler(warp.Rotation).Y + 90f);
        second.IACC[0] = player.GetComponent<CharAbout>();
        second.IACC[1] = zed;
        fight.SceneObject.SetActive(false);
        second.CoverCombat2 = fight.SceneObject;
    }

    // The first part's fight on the line fight's HUD: its pad, shoot button, selection bracket and markers' panel.
    private static TutorialCoverSystem BuildFight(SceneObject part1, CoverSysScr line, SceneObject player, Transform canvasRoot, UIGamePanel? panel)
    {
        var node = part1.Transform.Find("Fight")!;
        var trigger = node.Find("FightTrigger")!.SceneObject;
        trigger.SetActive(false);
        var tcs = trigger.AddComponent<TutorialCoverSystem>();
        tcs.player = player;
        tcs.playerControl = player.GetComponent<CoverCombatMainCharController>();
        tcs.TPCam = line.TPCam;
        tcs.tpad = line.tpad;
        tcs.targeter = line.targeter;
        tcs.ShootButton = line.ShootButton;
        tcs.joystick = line.joystick;
        tcs.lookTpad = line.lookTpad;
        var moveHint = ObjectTemplatesData.Get("MoveTut");
        if (moveHint.IsAlive())
        {
            tcs.MoveToLeftShelvingTutor = EngineObject.Instantiate(moveHint!, canvasRoot, false);
            tcs.MoveToLeftShelvingTutor.SetActive(false);
        }
        var markers = line.combatLines.SelectMany(l => l.lineEnemies).Select(e => e.targeterPanel).FirstOrDefault(t => t.IsAlive());
        var enemyTemplate = Resources.LoadTemplate(EnemyTemplate);
        var lines = new List<TutorialCoverSystem.CoverLine>();
        foreach (var l in node.Find("Lines")!.Children)
        {
            var points = l.Children.Where(c => c.SceneObject.Name.StartsWith("Point", StringComparison.Ordinal)).Select(c => c.SceneObject.GetComponent<CoverPoint>()!).ToArray();
            var enemies = new List<TutorialEnemyDude>();
            foreach (var spot in l.Children.Where(c => c.SceneObject.Name.StartsWith("Enemy", StringComparison.Ordinal)))
            {
                if (enemyTemplate is null) break;
                var man = EngineObject.Instantiate(enemyTemplate, spot.Position, spot.Rotation, part1.Transform);
                man.Name = "Tutorial" + l.SceneObject.Name + spot.SceneObject.Name;
                var enemy = man.GetComponent<TutorialEnemyDude>()!;
                enemy.coverPos = spot;
                enemy.coverSystem = tcs;
                enemy.targeterPanel = markers;
                man.SetActive(true);
                enemies.Add(enemy);
            }
            lines.Add(new TutorialCoverSystem.CoverLine(points, enemies.ToArray()));
        }
        tcs.combatLines = lines.ToArray();
        return tcs;
    }

    private static SceneObject BuildLookGraphics(Transform canvasRoot)
    {
        var template = ObjectTemplatesData.Get("LookTut");
        var look = template.IsAlive() ? EngineObject.Instantiate(template!, canvasRoot, false) : new SceneObject("LookTut");
        look.Name = "LookTut";
        look.SetActive(false);
        return look;
    }

    private static Tutor2ndPartGraphicsController BuildSecondFightHints(Transform canvasRoot, CoverSysScr fight)
    {
        var root = UiBuild.Stretch("Tutor2ndPart", canvasRoot).SceneObject;
        root.SetActive(false);
        var hints = root.AddComponent<Tutor2ndPartGraphicsController>();
        // The scripted table asks for a shoot-up swipe at the second line's first cover, which is a tall one in this
        // yard, where only a side swipe leans out: the player would be locked in. The hints follow the fight instead.
        hints.scripted = false;
        hints.CS2 = fight;
        SceneObject Hint(string name, string template)
        {
            var t = ObjectTemplatesData.Get(template);
            var o = t.IsAlive() ? EngineObject.Instantiate(t!, root.Transform, false) : UiBuild.Stretch(name, root.Transform).SceneObject;
            o.Name = name;
            return o;
        }
        hints.tapText = Hint("TapText", "TargTut");
        hints.shootText = Hint("ShootText", "ShootTut");
        hints.textForShooting = Hint("TextForShooting", "ShootTut3");
        hints.moveText = Hint("MoveText", "MoveTut");
        hints.textForMovement = Hint("TextForMovement", "MoveTut");
        hints.shootUpImg = hints.shootText;
        root.SetActive(true);
        return hints;
    }

    private static void AddPauseButtons(SceneObject[] roots)
    {
        var menu = roots.SelectMany(o => o.GetComponentsInChildren<IPanelElementUI>(true)).FirstOrDefault(e => e.SceneObject.Name == "PauseMenu");
        if (!menu.IsAlive() || menu!.SceneObject.RectTransform is not { } rt) return;
        // Under Menu, at its 100 px spacing, with the card grown to hold them clear of its edge.
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, 660f);
        Button(rt, GameText.Get("tutorial.restart"), new(0, -170), c => c.RESTART());
        Button(rt, GameText.Get("tutorial.skip"), new(0, -270), c => c.SkipTutorial());
    }

    private static void Button(Transform parent, string label, Vector2 pos, Action<TutorialMissionController> act)
    {
        var img = UiBuild.Image(label, parent, UiBuild.Centre, UiBuild.Centre, pos, new(380, 70), new Color(1, 1, 1, 0.1f));
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(() =>
        {
            AudioController.PlaySoundAtPosition(GameSounds.Click, Vector3.Zero, AudioController.AS_Unscale);
            if (UIPausePanel.I.IsAlive()) UIPausePanel.I!.ActivePanelByID(0, false);
            if (TutorialMissionController.Instance.IsAlive()) act(TutorialMissionController.Instance!);
        });
        UiBuild.Text(UiBuild.Stretch("Label", img.Transform), label, 28, Color.White, TextAnchor.MiddleCenter, outline: true);
    }
}
