using Engine;

namespace Game;

/// <summary>Killer and victim of one death; one record per health component, reused.</summary>
// Owned data, so a copy of a template gets its own record: one shared by every unit made from the template (and the
// template itself) named whichever victim woke last, and its last killer kept that killer's whole scene alive.
[Serializable]
public sealed class InfoAboutDeathUnit
{
    public SceneObject? Killer;
    public SceneObject Victim = null!;
}
