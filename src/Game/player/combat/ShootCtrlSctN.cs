using Engine;

namespace Game;

/// <summary>The noise broadcaster: shots and loud deaths are announced to the listeners, and it decides by
/// distance whether a listener hears a shot.</summary>
public sealed class ShootCtrlSctN : Behaviour
{
    public static ShootCtrlSctN? Instance { get => WorldSingleton<ShootCtrlSctN>.Value; set => WorldSingleton<ShootCtrlSctN>.Value = value; }

    public float ShootSoundRadius = 350f;
    public float sqrShootSoundRadius;
    public float FightingSoundRadius = 100f;
    public float sqrFightSoundRadius;
    /// <summary>The hearing constant, the square of 332.</summary>
    public float k = 110224f;
    public float p = 1f;
    public float s = 1f;

    /// <summary>The random source of far hearing (the run's by default).</summary>
    public Random? Random;

    public event Action<SceneObject>? Shoots;
    public event Action<SceneObject>? Death;

    protected override void Awake()
    {
        Instance = this;
        sqrShootSoundRadius = ShootSoundRadius * ShootSoundRadius;
        sqrFightSoundRadius = FightingSoundRadius * FightingSoundRadius;
    }

    public void CheckPedestriansAfterShooting(Transform shooter, float strength)
    {
        s = strength;
        Shoots?.Invoke(shooter.SceneObject);
    }

    public void CheckPedestriansAfterDeath(SceneObject victim) => Death?.Invoke(victim);

    public bool CheckDistance(Transform listener, Transform source)
    {
        p = 1f - System.Numerics.Vector3.DistanceSquared(listener.Position, source.Position) / (k * s);
        if (p > 0f) return true;
        var r = Random ??= Application.Random;
        // Both ends of 0..1 are included.
        return r.Next(0, 1_000_001) / 1_000_000f >= MathF.Abs(p);
    }

    public bool CheckDistanceAfterDeath(Transform listener, Transform source) =>
        System.Numerics.Vector3.DistanceSquared(listener.Position, source.Position) <= sqrFightSoundRadius;
}
