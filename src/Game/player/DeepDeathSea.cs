/*
 * Deals 1000 damage on entry, searching the collider's parents for a car and then separately for a
 * health component, so one entry can hurt both.
 */
using Engine;

namespace Game;

/// <summary>A kill zone (deep water): whatever living thing enters dies.</summary>
public sealed class DeepDeathSea : Behaviour
{
    public const int Damage = 1000;

    protected override void OnTriggerEnter(Collider other)
    {
        var car = other.SceneObject.GetComponentInParent<AboutCar>();
        if (car.IsAlive() && car.LifeControl.IsAlive()) car.LifeControl.SetDamage(Damage);
        var health = other.SceneObject.GetComponentInParent<HealScr>();
        if (health.IsAlive() && health.isLived) health.TakeDamage(Damage, true, SceneObject);
    }
}
