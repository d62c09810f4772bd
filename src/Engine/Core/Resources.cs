using System.Collections.Concurrent;
using System.Collections.Immutable;

namespace Engine;

/// <summary>
/// Resources by path. Object templates are registered in code and built on first use; files
/// ("Cars/car_info") are read from the assets folder, with or without an extension. A missing
/// resource yields none and a report.
/// </summary>
public static class Resources
{
    private static readonly WorldStatic<Dictionary<string, Func<SceneObject>>> templates = new(() => new(StringComparer.Ordinal));
    [ProcessWide("loaders by asset type, registered as the assemblies load (concurrent)")] private static readonly ConcurrentDictionary<Type, Func<string, object?>> Loaders = new();
    private static readonly ImmutableArray<string> Extensions = ["", ".txt", ".json", ".bytes", ".csv", ".png", ".wav", ".ogg"];
    private static readonly WorldStatic<string?> assetsRoot = new();
    private static Dictionary<string, Func<SceneObject>> Templates => templates.Value;

    /// <summary>Names another assets folder for the process (a copy to try broken content on).</summary>
    public const string Variable = "GRITSTONE_ASSETS";

    /// <summary>The assets folder: the one <see cref="Variable"/> names, else beside the program, or the repository's when run from a build tree.</summary>
    public static string AssetsRoot
    {
        get => assetsRoot.Value ??= FindAssets();
        set => assetsRoot.Value = value;
    }

    private static string FindAssets()
    {
        var named = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(named))
        {
            if (Directory.Exists(named)) return Path.GetFullPath(named);
            Log.Warning($"{Variable} names no folder ('{named}'); the game's own assets are used");
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate) && d.EnumerateFiles("*.slnx").Any()) return candidate;
        }
        return beside;
    }

    /// <summary>Registers the builder of an object template. The builder creates a hierarchy and returns its root.</summary>
    public static void RegisterTemplate(string path, Func<SceneObject> build) => Templates[path] = build;

    public static bool HasTemplate(string path) => Templates.ContainsKey(path);

    public static IEnumerable<string> TemplatePaths => Templates.Keys;

    /// <summary>Adds a loader for a resource type (images, audio clips); it gets the full file path.</summary>
    public static void RegisterLoader<T>(Func<string, T?> load) where T : class => Loaders[typeof(T)] = p => load(p);

    /// <summary>The template object (not in any scene); copy it with <see cref="EngineObject.Instantiate(SceneObject)"/>.</summary>
    public static SceneObject? LoadTemplate(string path)
    {
        var world = World.Current;
        if (world is null) return null;
        return world.ResourceCache.Template(path, Templates.TryGetValue(path, out var b) ? b : null);
    }

    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(SceneObject)) return LoadTemplate(path) as T;
        if (typeof(T) == typeof(TextAsset)) return LoadTextAsset(path) as T;
        if (Loaders.TryGetValue(typeof(T), out var loader))
        {
            var file = FindFile(path);
            if (file is null) return Missing<T>(path);
            try { return loader(file) as T ?? Missing<T>(path); }
            catch (Exception e)
            {
                Log.Warning($"Resource '{path}' could not be read: {e.Message}");
                return null;
            }
        }
        Log.Warning($"No loader for resources of type {typeof(T).Name} ('{path}')");
        return null;
    }

    public static TextAsset? LoadTextAsset(string path)
    {
        var file = FindFile(path);
        if (file is null) return Missing<TextAsset>(path);
        try { return new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)); }
        catch (Exception e)
        {
            Log.Warning($"Resource '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    public static string? LoadText(string path) => LoadTextAsset(path)?.Text;

    public static byte[]? LoadBytes(string path) => LoadTextAsset(path)?.Bytes;

    /// <summary>The file behind a resource path, or null. Paths never leave the assets folder.</summary>
    public static string? FindFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var root = Path.GetFullPath(AssetsRoot);
        string baseName;
        try { baseName = Path.GetFullPath(Path.Combine(root, path.TrimStart('/', '\\'))); }
        catch (Exception) { return null; }
        if (!baseName.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        foreach (var ext in Extensions)
        {
            var f = baseName + ext;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    private static T? Missing<T>(string path) where T : class
    {
        Log.Warning($"Resource not found: '{path}' ({typeof(T).Name})");
        return null;
    }
}
