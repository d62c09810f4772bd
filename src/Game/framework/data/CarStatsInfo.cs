/*
 * Holds a car's three stats; the same type also carries the catalog maximums that the bars are
 * measured against.
 */
namespace Game;

public sealed class CarStatsInfo : IdentifierClass
{
    public float MaxHealth = 100f;
    public float MaxSpeed = 100f;
    public float MaxControl = 0.5f;

    public CarStatsInfo() { }

    public CarStatsInfo(float health, float speed, float control, int id)
    {
        MaxHealth = health;
        MaxSpeed = speed;
        MaxControl = control;
        ID = id;
    }
}
