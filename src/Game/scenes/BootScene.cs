using Engine;

namespace Game;
/// <summary>Scene 0: the loader object that takes the game to the menu.</summary>
public static class BootScene
{
    public static IEnumerable<float>? Build(Scene scene)
    {
        new SceneObject("SceneLoader").AddComponent<SceneLoadAnalytics>();
        if (!test_console2.I) test_console2.Create();
        return null;
    }
}
