/*
 * Holds the two death events and lets derived classes reach them through protected methods,
 * because C# allows an event to be raised only inside the class that declares it.
 */
using Engine;

namespace Game;

/// <summary>A vehicle's life: the death events every vehicle kind raises.</summary>
public abstract class VehicleLife : Behaviour
{
    public event Action<SceneObject>? OnDeath;
    public event Action<SceneObject>? OnAfterDeath;

    public abstract void AddOnDeath(Action<SceneObject> a);
    public abstract void RemoveOnDeath(Action<SceneObject> a);
    public abstract void AddOnAfterDeath(Action<SceneObject> a);
    public abstract void RemoveOnAfterDeath(Action<SceneObject> a);

    protected void SubscribeDeath(Action<SceneObject> a, bool add)
    {
        if (add) OnDeath += a; else OnDeath -= a;
    }

    protected void SubscribeAfterDeath(Action<SceneObject> a, bool add)
    {
        if (add) OnAfterDeath += a; else OnAfterDeath -= a;
    }

    protected void RaiseDeath(SceneObject go)
    {
        if (OnDeath is { } d) Guard.Raise(d, go);
        // Read only after the OnDeath handlers have run, so one that subscribes here during
        // OnDeath is still called.
        if (OnAfterDeath is { } a) Guard.Raise(a, go);
    }
}
