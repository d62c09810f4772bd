using Engine;

namespace Game;

internal static class ParticleHelp
{
    public static bool AnyAlive(ParticleSystem? ps)
    {
        if (ps is null || !ps) return false;
        foreach (var p in ps.GetComponentsInChildren<ParticleSystem>(true)) if (p.IsAlive) return true;
        return false;
    }
}
