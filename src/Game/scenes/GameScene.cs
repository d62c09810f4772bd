using Engine;

namespace Game;

/// <summary>Scene 2: the services every game scene holds. Gameplay content is added by its own builders.</summary>
public static class GameScene
{
    /// <summary>The parts built here that other builders need.</summary>
    public const string Services = "Services", City = "City", MainCamera = "MainCamera", Canvas = "Canvas",
        Hud = "Hud", PausePanel = "PausePanel", Layering = "Layering";

    /// <summary>The scene's builders in their declared order; each says what it needs, and the build sorts them by that.</summary>
    public static IReadOnlyList<ISceneBuilder> Builders() =>
    [
        new SceneStep(Services, [], BuildServices),
        // A scene's objects wake in the order they were made: everything else wakes with the services up.
        new SceneStep(City, [Services], BuildCity),
        new SceneStep(MainCamera, [Services], p => ScreensBuilder.BuildWorld()),
        new SceneStep(Canvas, [Services], BuildCanvas, makes: [Hud, PausePanel]),
        WalkBuilder.Step,
        GameUiBuilder.Step,
        EconomyBuilder.Step,
        StoryTalkBuilder.Step,
        MissionBuilder.Step,
        MapBuilder.Step,
        StoryBuilder.Step,
        ShopsBuilder.Step,
        TutorialLevelBuilder.Step,
        HallwayBuilder.Step,
        PublisherBuilder.Step,
        ModalCover.Step,
        // Dialogs and notices above the HUD, below the pause screen and the fader.
        new SceneStep(Layering, [Canvas, PausePanel], PutRootUnderPause),
    ];

    public static IEnumerable<float> Build(Scene scene) => Build(scene, Builders());

    /// <summary>The scene from these builders, in the order their needs allow (ties keep the list's order).</summary>
    public static IEnumerable<float> Build(Scene scene, IReadOnlyList<ISceneBuilder> builders)
    {
        var parts = new SceneParts(scene);
        foreach (var builder in SceneBuildOrder.Sort(builders))
            foreach (var p in builder.Build(parts)) yield return p;
        yield return 0.9f;
    }

    private static IEnumerable<float> BuildServices(SceneParts parts)
    {
        // The interface's pictures are decoded on workers while the city is built.
        GameSprites.Prefetch();
        new SceneObject("TmngrScr").AddComponent<TmngrScr>();
        new SceneObject("GameController").AddComponent<GameController>();
        new SceneObject("TimCtrlN").AddComponent<TimCtrlN>();
        new SceneObject("SavDatCtrlN").AddComponent<SavDatCtrlN>();
        yield return 0.3f;
        new SceneObject("ObjectPool").AddComponent<ObjPoolScrN>();
        new SceneObject("AdGenerator").AddComponent<AdGenerator>();
        yield return 0.6f;
        new SceneObject("AudioController").AddComponent<AudioController>();
    }

    private static IEnumerable<float> BuildCity(SceneParts parts)
    {
        // The map's picture is painted on a worker while the city is built.
        foreach (var p in CityBuilder.SceneSteps(0.6f, 0.7f, MapPicture.BeginPaint)) yield return p;
        // The city's static bodies are made on a worker while the rest of the scene is built.
        PhysicsWorld.PrepareStatics(parts.Scene);
    }

    private static void BuildCanvas(SceneParts parts)
    {
        var canvas = SceneObject.CreateRect("Canvas");
        canvas.AddComponent<Canvas>();
        var root = SceneObject.CreateRect("CanvasRoot");
        root.Transform.SetParent(canvas.Transform, false);
        root.RectTransform!.Stretch();
        var menu = canvas.AddComponent<GameMenu>();
        menu.CanvasRoot = root.Transform;
        ScreensBuilder.BuildInterface(canvas, menu);
        parts.Canvas = canvas;
        parts.Root = root.Transform;
        parts.Menu = menu;
    }

    private static void PutRootUnderPause(SceneParts parts)
    {
        var root = parts.Root;
        var pausePanel = parts.Canvas.Transform.Find("PausePanel");
        if (pausePanel is null) return;
        // Moving a child takes it out first: coming from below, the pause panel's index drops by one.
        int at = pausePanel.GetSiblingIndex();
        if (root.GetSiblingIndex() < at) at--;
        root.SetSiblingIndex(at);
    }
}
