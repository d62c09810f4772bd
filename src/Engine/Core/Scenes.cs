/*
 * Forwards to the scene manager of World.Current; without a current world each member gives null,
 * as a load of an unregistered scene also does.
 */
namespace Engine;

/// <summary>The current world's scenes.</summary>
public static class Scenes
{
    public static Scene? Active => World.Current?.Scenes.Active;
    public static SceneLoad? Load(int buildIndex) => World.Current?.Scenes.Load(buildIndex);
    public static SceneLoad? Load(string name) => World.Current?.Scenes.Load(name);
    public static SceneLoad? LoadAsync(int buildIndex) => World.Current?.Scenes.LoadAsync(buildIndex);
    public static SceneLoad? LoadAsync(string name) => World.Current?.Scenes.LoadAsync(name);
}
