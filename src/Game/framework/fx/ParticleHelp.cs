using Engine;

namespace Game;

internal static class ParticleHelp
{
    public static bool AnyAlive(ParticleSystem? ps)
    {
        if (ps is null || !ps) return false;
        // Asked every frame of an effect's tail: the systems are gathered into a list kept for the purpose.
        var all = systems ??= [];
        ps.SceneObject.GetComponentsInChildren(all, true);
        bool alive = false;
        foreach (var p in all) if (p.IsAlive) { alive = true; break; }
        all.Clear();
        return alive;
    }

    [ThreadStatic] private static List<ParticleSystem>? systems;
}
