namespace Game;

/// <summary>What the combat layer needs of a car's life: its cars implement it on a component in the car's parents.</summary>
public interface ICarLife
{
    float Lifes { get; }
    float MaxLifes { get; }
    bool Immortal { get; }
    /// <summary>The car's details forbid locking the crosshair on it.</summary>
    bool BlockHowTarget { get; }
    void SetDamage(float damage);
}
