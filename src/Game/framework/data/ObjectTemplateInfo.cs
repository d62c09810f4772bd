using Engine;

namespace Game;

/// <summary>One object template of a catalog item: its resource path and, when cached, the loaded template.</summary>
public sealed class ObjectTemplateInfo
{
    public int ID;
    public string Path = "";
    public SceneObject? Template;
    private bool cache;

    public bool Cache
    {
        get => cache;
        set
        {
            cache = value;
            if (value) { if (!Template) Template = Load(); }
            else Template = null;
        }
    }

    public SceneObject? Get()
    {
        if (!cache) return Load();
        if (!Template) Template = Load(); // the held one belonged to a finished world
        return Template;
    }

    private SceneObject? Load() => Resources.Load<SceneObject>(Path);
}
