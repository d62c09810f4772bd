using Engine;

namespace Game;

/// <summary>Killer and victim of one death; one record per health component, reused.</summary>
public sealed class InfoAboutDeathUnit
{
    public SceneObject? Killer;
    public SceneObject Victim = null!;
}
