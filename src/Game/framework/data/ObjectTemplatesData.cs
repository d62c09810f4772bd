using Engine;

namespace Game;

/// <summary>Shared object templates by name (markers, hints, money, map icons, the quest-giver figure).</summary>
public static class ObjectTemplatesData
{
    public const string TablePath = "Catalogs/templates";

    /// <summary>Template paths by name, from the template table.</summary>
    public static IReadOnlyDictionary<string, string> Paths => DataFile.Shared(TablePath, () => TextTable.Load(TablePath)).Texts;

    public static string GetPath(string name)
    {
        if (name is not null && Paths.TryGetValue(name, out var p)) return p;
        EditorDebugError.AnyError(typeof(ObjectTemplatesData), "GetPath's name not exist. If Cars, check \"public const int CountCars\"", true);
        return "";
    }

    public static SceneObject? Get(string name)
    {
        var p = GetPath(name);
        return p.Length == 0 ? null : Resources.Load<SceneObject>(p);
    }
}
