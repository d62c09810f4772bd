using Engine;

namespace Game;

public static class SceneObjectExtensions
{
    /// <summary>A reference that is not null but whose object the engine has destroyed.</summary>
    public static bool IsDestroyed(this SceneObject? go) => go is not null && go.IsDestroyed;
}
