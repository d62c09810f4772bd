/*
 * Turns the saved level number into a scene name, looks up its index in the current world and
 * loads it.
 */
using Engine;

namespace Game;

/// <summary>Loads the scene named after the stored level number plus one.</summary>
[NotPlaced("the level loader of another scene layout")]
public sealed class homeSrc : Behaviour
{
    public void n()
    {
        string name = DataParser.IntToStr(Prefs.GetInt("Level", 0) + 1);
        var world = World.Current;
        int index = world is null ? -1 : world.Scenes.IndexOf(name);
        // A missing world or an unknown name ends here with a report and no load. With nothing
        // stored, the name is "1".
        if (index < 0)
        {
            EditorDebugError.AnyError(typeof(homeSrc), "no scene named " + name, false);
            return;
        }
        SceneLoadAnalytics.SceneLoad(index);
    }
}
