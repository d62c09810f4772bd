namespace SpriteGen;

/// <summary>Every picture the tool bakes, by group.</summary>
public static class SpriteCatalog
{
    public static IEnumerable<SpriteDef> All() =>
        InterfaceSprites.All().Concat(WeaponSprites.All()).Concat(MapSprites.All()).Concat(ItemSprites.All());

    /// <summary>Bakes every picture into <paramref name="dir"/>; returns the names written.</summary>
    public static List<string> BakeInto(string dir)
    {
        Directory.CreateDirectory(dir);
        var names = new List<string>();
        foreach (var def in All())
        {
            File.WriteAllBytes(Path.Combine(dir, def.Name + ".png"), def.Bake());
            names.Add(def.Name);
        }
        return names;
    }
}
