/*
 * Builds the menu canvas with its two panels, then hands both to the menu controller, which lives
 * on an object of its own outside the canvas.
 */
using Engine;

namespace Game;

/// <summary>Scene 1: the menu panel, the loading panel and the menu controller.</summary>
public static class MenuScene
{
    public static IEnumerable<float>? Build(Scene scene)
    {
        var canvas = SceneObject.CreateRect("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = ScreensBuilder.Reference;
        var menuPanel = SceneObject.CreateRect("MenuPanel");
        menuPanel.Transform.SetParent(canvas.Transform, false);
        var loading = LoadingPanel.Build();
        // Parented after the menu panel, so it comes later in sibling order.
        loading.Transform.SetParent(canvas.Transform, false);

        var menu = new SceneObject("Menu").AddComponent<MenuScrN>();
        menu.MenuPanel = menuPanel;
        menu.LoadingPanel = loading.GetComponent<UIPanelLoading>();
        return null;
    }
}
