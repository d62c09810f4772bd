/*
 * Gives components their enabled state, overridable hooks, routines and delayed calls, while the
 * current World does the scheduling. Engine code reaches the protected hooks through the internal
 * Call methods. Routines and timed calls are registered with this component as their owner, so
 * they can be stopped by name or all together. Starting one goes through World.Require, whereas
 * stopping or querying uses World.Current and quietly does nothing, or answers false, when there
 * is no world.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// A component with an enabled flag and the lifecycle hooks. Override only what you need:
/// a hook that is not overridden costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>
    /// The requested state only: IsActiveAndEnabled reads enabledInLife, so this can be true while
    /// the component is not live, for example before OnEnable has run.
    /// </summary>
    internal bool enabled = true;
    internal bool started;
    internal bool enabledInLife; // OnEnable has run and OnDisable has not
    internal HookSet hooks;
    internal int order;

    public bool Enabled
    {
        get => enabled;
        set
        {
            // Setting the same value again must not notify the world, since nothing has changed.
            if (enabled == value) return;
            // Stored before the world is told, so the world's handler reads the new state; without
            // a world the flag is still kept.
            enabled = value;
            // A destroyed component keeps the flag but gets no further enable or disable handling.
            if (destroyed) return;
            World.Current?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabledInLife;

    /// <summary>
    /// Hands the lifecycle code the requested flag, not enabledInLife, which records the hooks that
    /// have already run.
    /// </summary>
    internal override bool IsEnabledForLife => enabled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnJointBreak(float breakForce) { }

    /// <summary>
    /// These forwarders exist because protected hooks cannot be called from outside the class
    /// hierarchy; each one runs the most derived override and catches nothing, so an exception
    /// reaches the caller.
    /// </summary>
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallFocus(bool f) => OnApplicationFocus(f);
    internal void CallPause(bool p) => OnApplicationPause(p);
    internal void CallQuit() => OnApplicationQuit();
    internal void CallTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void CallTriggerStay(Collider c) => OnTriggerStay(c);
    internal void CallTriggerExit(Collider c) => OnTriggerExit(c);
    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallCollisionStay(Collision c) => OnCollisionStay(c);
    internal void CallCollisionExit(Collision c) => OnCollisionExit(c);
    internal void CallJointBreak(float f) => OnJointBreak(f);

    // ---- routines ----

    public Routine StartRoutine(IEnumerator routine) => World.Require().Routines.Start(this, routine, null);

    /// <summary>Starts the named method of this component that returns an enumerator; it can then be stopped by name.</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        // The method is looked up by its text, so renaming a routine breaks callers without a
        // compile error.
        var e = MethodCache.InvokeEnumerator(this, methodName, argument);
        if (e is null)
        {
            // An unknown name costs a warning and a null result rather than an exception, so
            // callers must allow for null.
            Log.Warning($"{GetType().Name} has no routine method '{methodName}'");
            return null;
        }
        // The name is passed along so StopByName can find this routine; the enumerator overload
        // passes null and has no name to be stopped by.
        return World.Require().Routines.Start(this, e, methodName);
    }

    /// <summary>
    /// Null is accepted, so the result of a failed start by name can be passed straight in.
    /// </summary>
    public void StopRoutine(Routine? routine) { if (routine is not null) World.Current?.Routines.Stop(routine); }
    public void StopRoutine(string methodName) => World.Current?.Routines.StopByName(this, methodName);
    public void StopAllRoutines() => World.Current?.Routines.StopAll(this);

    // ---- timed calls ----

    public void Invoke(string methodName, float delay) => World.Require().Invokes.Add(this, methodName, delay, -1f);
    /// <summary>
    /// The rate fills the argument where the one-shot Invoke passes -1.
    /// </summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => World.Require().Invokes.Add(this, methodName, delay, rate);
    /// <summary>
    /// A null name stands for every timed call of this component, here and in IsInvoking.
    /// </summary>
    public void CancelInvoke() => World.Current?.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => World.Current?.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => World.Current?.Invokes.IsInvoking(this, null) ?? false;
    public bool IsInvoking(string methodName) => World.Current?.Invokes.IsInvoking(this, methodName) ?? false;
}
