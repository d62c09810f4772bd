using Engine;

namespace Game;

/// <summary>Puts the Russian or the English text on its object's text, then removes itself.</summary>
public sealed class TxtLocalize : Behaviour
{
    public string[]? RuEn;

    protected override void OnEnable()
    {
        if (RuEn is { Length: 2 })
        {
            var text = GetComponent<Text>();
            if (text.IsAlive()) text.Content = StaticData.RUL ? RuEn[0] : RuEn[1];
        }
        else Log.Warning("TextLocation error: RuEn is null");
        Destroy(this);
    }
}

/// <summary>Removes its object at start (a piece of the scene that belongs to another platform's build).</summary>
public sealed class ScriptForIOSBuild : Behaviour
{
    protected override void Start() => Destroy(SceneObject);
}

/// <summary>Loads the scene named after the stored level number plus one.</summary>
public sealed class homeSrc : Behaviour
{
    public void n()
    {
        string name = DataParser.IntToStr(Prefs.GetInt("Level", 0) + 1);
        var world = World.Current;
        int index = world is null ? -1 : world.Scenes.IndexOf(name);
        if (index < 0)
        {
            EditorDebugError.AnyError(typeof(homeSrc), "no scene named " + name, false);
            return;
        }
        SceneLoadAnalytics.SceneLoad(index);
    }
}

// Markers that scene data and other components refer to.
public sealed class Panel : Behaviour;
public sealed class EscCatcherGame : Behaviour;
public sealed class TemplateLoadManager : Behaviour;
public sealed class DatCommCtrl : Behaviour;
public sealed class DatCtrlMngr : Behaviour;
public sealed class SpwnBaseN : Behaviour;
public sealed class ModelsContainer : Behaviour;
