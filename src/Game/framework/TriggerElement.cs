/*
 * Tracks whether an accepted object occupies a trigger collider and tells subclasses through two
 * virtual hooks. The collider callbacks run Conditions and flip state between Exit and Enter,
 * while Update ends an occupancy whose object is gone or switched off. Conditions must be set
 * before contacts arrive; without it a contact only reports an error.
 */
using Engine;

namespace Game;

/// <summary>A trigger volume with one occupant at a time, chosen by <see cref="Conditions"/>.</summary>
public abstract class TriggerElement : Behaviour
{
    public enum TriggerZoneState { Exit = 0, Enter = 1 }

    public Func<SceneObject, bool>? Conditions;
    public TriggerZoneState state = TriggerZoneState.Exit;
    public SceneObject? triggerObject;

    public virtual void EnterToTrigger(SceneObject sender) { }
    public virtual void ExitFromTrigger() { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Conditions is null)
        {
            EditorDebugError.ObjectIsNull(GetType(), "Conditions", true);
            return;
        }
        var candidate = other.SceneObject;
        if (state == TriggerZoneState.Exit && Conditions(candidate))
        {
            // Both fields change before the hook runs, so EnterToTrigger already sees the new
            // occupant.
            state = TriggerZoneState.Enter;
            triggerObject = candidate;
            EnterToTrigger(candidate);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Conditions is null)
        {
            EditorDebugError.ObjectIsNull(GetType(), "Conditions", true);
            return;
        }
        // Any accepted object leaving ends the occupancy, not only the occupant.
        if (state == TriggerZoneState.Enter && Conditions(other.SceneObject))
        {
            state = TriggerZoneState.Exit;
            triggerObject = null;
            ExitFromTrigger();
        }
    }

    protected override void Update()
    {
        // Polling ends the occupancy of a destroyed or deactivated occupant without waiting for an
        // exit contact.
        if (state == TriggerZoneState.Enter && (!triggerObject.IsAlive() || !triggerObject.ActiveSelf))
        {
            state = TriggerZoneState.Exit;
            triggerObject = null;
            ExitFromTrigger();
        }
    }
}
