namespace Game;

/// <summary>What a priced gun needs of the gun it sells ammunition for.</summary>
public interface IGunStock
{
    int AmmoInCage { get; }
    int AllAmmo { get; }
    bool FullAmmo { get; }
}
