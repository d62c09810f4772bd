/*
 * Builds a world's templates on demand and keeps each result by path, case-sensitively; a kept
 * entry is reused only while it tests true, otherwise the builder runs again.
 */
namespace Engine;

/// <summary>A world's built templates, each built once.</summary>
internal sealed class ResourceCache(World world)
{
    private readonly Dictionary<string, SceneObject?> built = new(StringComparer.Ordinal);

    public SceneObject? Template(string path, Func<SceneObject>? builder)
    {
        if (built.TryGetValue(path, out var t) && t) return t;
        if (builder is null)
        {
            Log.Warning($"Resource not found: '{path}' (template)");
            return null;
        }
        // The matching pop sits in the finally block, so a builder that throws cannot leave later
        // objects going to the template scene.
        world.PushCreationTarget(world.TemplateScene);
        try
        {
            t = builder();
            if (t is not null && string.IsNullOrEmpty(t.Name)) t.Name = path[(path.LastIndexOf('/') + 1)..];
        }
        catch (Exception e)
        {
            Log.Exception(e);
            t = null;
        }
        finally { world.PopCreationTarget(); }
        built[path] = t;
        return t;
    }
}
