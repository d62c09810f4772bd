using Engine;

namespace Game;

/// <summary>Scene 2: the services every game scene holds. Gameplay content is added by its own builders.</summary>
public static class GameScene
{
    public static IEnumerable<float> Build(Scene scene)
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
        // The map's picture is painted on a worker while the city is built.
        foreach (var p in CityBuilder.SceneSteps(0.6f, 0.7f, MapPicture.BeginPaint)) yield return p;
        // The city's static bodies are made on a worker while the rest of the scene is built.
        PhysicsWorld.PrepareStatics(scene);
        ScreensBuilder.BuildWorld();
        var canvas = SceneObject.CreateRect("Canvas");
        canvas.AddComponent<Canvas>();
        var root = SceneObject.CreateRect("CanvasRoot");
        root.Transform.SetParent(canvas.Transform, false);
        root.RectTransform!.Stretch();
        var menu = canvas.AddComponent<GameMenu>();
        menu.CanvasRoot = root.Transform;
        ScreensBuilder.BuildInterface(canvas, menu);
        foreach (var p in WalkBuilder.Build(root.Transform)) yield return p;
        GameUiBuilder.Build(root.Transform);
        EconomyBuilder.Build(root.Transform);
        MissionBuilder.Build(root.Transform);
        MapBuilder.Build(canvas);
        ShopsBuilder.Build(root.Transform);
        ModalCover.Build(root.Transform);
        // Dialogs and notices above the HUD, below the pause screen and the fader.
        var pausePanel = canvas.Transform.Find("PausePanel");
        if (pausePanel is not null)
        {
            // Moving a child takes it out first: coming from below, the pause panel's index drops by one.
            int at = pausePanel.GetSiblingIndex();
            if (root.Transform.GetSiblingIndex() < at) at--;
            root.Transform.SetSiblingIndex(at);
        }
        yield return 0.9f;
    }
}
