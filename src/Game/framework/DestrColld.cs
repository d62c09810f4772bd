/*
 * Forwards each of the four physics contact hooks to a public delegate field, so other code can
 * react to this object's contacts without its own component.
 */
using Engine;

namespace Game;

/// <summary>Relays its trigger and collision contacts to whoever set the callbacks.</summary>
[NotPlaced("an effect no template carries")]
public class DestrColld : Behaviour
{
    /// <summary>
    /// The four callbacks are plain fields: assigning with = replaces earlier handlers, and a null
    /// one ignores its contact.
    /// </summary>
    public Action<Collider>? OnTrEnter;
    public Action<Collider>? OnTrExit;
    public Action<Collision>? OnColEnter;
    public Action<Collision>? OnColExit;

    protected override void OnTriggerEnter(Collider other) => OnTrEnter?.Invoke(other);
    protected override void OnTriggerExit(Collider other) => OnTrExit?.Invoke(other);
    protected override void OnCollisionEnter(Collision collision) => OnColEnter?.Invoke(collision);
    protected override void OnCollisionExit(Collision collision) => OnColExit?.Invoke(collision);
}
