using Engine;

namespace Game;

/// <summary>Scales every particle system below it for a bigger or smaller effect.</summary>
[NotPlaced("an effect no template carries")]
public class ParSysScrnMult : Behaviour
{
    public float multiplier = 1f;

    protected override void Start()
    {
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true))
        {
            ps.StartSize *= multiplier;
            ps.StartSpeed *= multiplier;
            ps.StartLifetime *= (multiplier + 1f) / 2f;
            ps.Stop(true);
            ps.Play();
        }
    }
}
