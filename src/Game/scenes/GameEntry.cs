/*
 * Makes the world current, fills in missing services, registers the templates and scenes, and only
 * then loads the boot scene, which has to be registered by that point.
 */
using Engine;

namespace Game;

/// <summary>Puts the game into a world: services, templates and the three scenes, then boots.</summary>
public static class GameEntry
{
    public static void Install(World world)
    {
        world.MakeCurrent();
        // A sink or ad host set before Install is kept; these are only the defaults.
        if (world.Services.Get<IAnalyticsSink>() is null) world.Services.Set<IAnalyticsSink>(new JsonLinesAnalyticsSink());
        if (world.Services.Get<IAdHost>() is null) world.Services.Set<IAdHost>(new RecordingAdHost());

        Resources.RegisterTemplate(LoadingPanel.TemplatePath, LoadingPanel.Build);
        CityBuilder.RegisterTemplates();

        world.Scenes.Register(SceneLoadAnalytics.BootScene, "Boot", BootScene.Build);
        world.Scenes.Register(SceneLoadAnalytics.MenuScene, "Menu", MenuScene.Build);
        world.Scenes.Register(SceneLoadAnalytics.GameScene, "Game", GameScene.Build);
        world.Scenes.LoadNow(SceneLoadAnalytics.BootScene);
    }
}
