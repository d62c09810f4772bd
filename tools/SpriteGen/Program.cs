using SpriteGen;

// Bakes the interface's pictures into the repository's assets/Sprites (or the folder given).
var dir = args.Length > 0 ? args[0] : Path.Combine(RepoRoot() ?? ".", "assets", "Sprites");
var names = SpriteCatalog.BakeInto(dir);
Console.WriteLine($"SpriteGen: {names.Count} pictures in {Path.GetFullPath(dir)}");

static string? RepoRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (d.EnumerateFiles("*.slnx").Any()) return d.FullName;
    return null;
}
