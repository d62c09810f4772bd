using Engine;

namespace Game;

/// <summary>Scene 0: the loader object that takes the game to the menu.</summary>
public static class BootScene
{
    public static IEnumerable<float>? Build(Scene scene)
    {
        new SceneObject("SceneLoader").AddComponent<SceneLoadAnalytics>();
        return null;
    }
}

/// <summary>Scene 1: the menu panel, the loading panel and the menu controller.</summary>
public static class MenuScene
{
    public static IEnumerable<float>? Build(Scene scene)
    {
        var canvas = SceneObject.CreateRect("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = GameScreens.Reference;
        var menuPanel = SceneObject.CreateRect("MenuPanel");
        menuPanel.Transform.SetParent(canvas.Transform, false);
        var loading = LoadingPanel.Build();
        loading.Transform.SetParent(canvas.Transform, false);

        var menu = new SceneObject("Menu").AddComponent<MenuScrN>();
        menu.MenuPanel = menuPanel;
        menu.LoadingPanel = loading.GetComponent<UIPanelLoading>();
        return null;
    }
}

/// <summary>Scene 2: the services every game scene holds. Gameplay content is added by its own builders.</summary>
public static class GameScene
{
    public static IEnumerable<float> Build(Scene scene)
    {
        new SceneObject("TmngrScr").AddComponent<TmngrScr>();
        new SceneObject("GameController").AddComponent<GameController>();
        new SceneObject("TimCtrlN").AddComponent<TimCtrlN>();
        new SceneObject("SavDatCtrlN").AddComponent<SavDatCtrlN>();
        yield return 0.3f;
        new SceneObject("ObjectPool").AddComponent<ObjPoolScrN>();
        new SceneObject("AdGenerator").AddComponent<AdGenerator>();
        yield return 0.6f;
        new SceneObject("AudioController").AddComponent<AudioController>();
        foreach (var p in CityBuilder.SceneSteps(0.6f, 0.7f)) yield return p;
        GameScreens.BuildWorld();
        var canvas = SceneObject.CreateRect("Canvas");
        canvas.AddComponent<Canvas>();
        var root = SceneObject.CreateRect("CanvasRoot");
        root.Transform.SetParent(canvas.Transform, false);
        root.RectTransform!.Stretch();
        var menu = canvas.AddComponent<GameMenu>();
        menu.CanvasRoot = root.Transform;
        GameScreens.BuildInterface(canvas, menu);
        foreach (var p in WalkScene.Build(root.Transform)) yield return p;
        GameUi.Build(root.Transform);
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

/// <summary>The loading panel: in the menu scene, and the template a restart places on the game canvas.</summary>
public static class LoadingPanel
{
    public const string TemplatePath = GameController.LoadingPanelTemplate;

    public static SceneObject Build()
    {
        var panel = SceneObject.CreateRect("LoadingPanel");
        var logic = panel.AddComponent<UIPanelLoading>();
        var spinner = SceneObject.CreateRect("Spinner");
        spinner.Transform.SetParent(panel.Transform, false);
        var spin = spinner.AddComponent<LoadPrgrsN>();
        GameScreens.DecorateLoading(panel, logic, spin);
        return panel;
    }
}
