using Engine;

namespace Game;

/// <summary>
/// The one inactive empty object handed out for templates that do not exist, so callers that
/// instantiate the answer get nothing visible and no object piles up per call.
/// </summary>
public static class TemplatePlaceholder
{
    public const string Path = "Internal/MissingTemplate";

    public static SceneObject? Get()
    {
        if (!Resources.HasTemplate(Path))
            Resources.RegisterTemplate(Path, () =>
            {
                var o = new SceneObject("MissingTemplate");
                o.SetActive(false);
                return o;
            });
        return Resources.LoadTemplate(Path);
    }
}
