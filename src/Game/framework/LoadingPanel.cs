using Engine;

namespace Game;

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
        ScreensBuilder.DecorateLoading(panel, logic, spin);
        return panel;
    }
}
