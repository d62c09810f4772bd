namespace Game;

/// <summary>A hallway enemy's life: placed at its spot, fighting, dead.</summary>
public enum EnemyHallwayState
{
    PREPARE = 0,
    ACTIVE = 1,
    DEAD = 2,
}
