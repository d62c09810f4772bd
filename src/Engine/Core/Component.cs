using System.Collections;

namespace Engine;

/// <summary>Lower runs first; types without it run at 0. Ties run in creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Marks a method that <see cref="SceneObject.SendMessage"/> may call by name.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MessageReceiverAttribute : Attribute;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    internal SceneObject owner = null!;
    internal long sequence;
    internal bool awoken;

    public SceneObject SceneObject => owner;
    public Transform Transform => owner.Transform;

    public override string Name
    {
        get => owner is not null ? owner.Name : "";
        set { if (owner is not null) owner.Name = value; }
    }

    public string Tag
    {
        get => owner.Tag;
        set => owner.Tag = value;
    }

    public bool CompareTag(string tag) => owner.Tag == tag;

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public bool TryGetComponent<T>(out T? component) where T : class => owner.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => owner.GetComponentInParent<T>(includeInactive);
    public void SendMessage(string method, object? argument = null) => owner.SendMessage(method, argument);

    /// <summary>Called on a fresh copy after <see cref="EngineObject.Instantiate(SceneObject)"/> remapped its references.
    /// Components holding outside resources (physics bodies, handles) reset them here.</summary>
    protected internal virtual void OnCloned(Component source) { }

    /// <summary>Engine components hook into the lifecycle here (physics, renderers); scripts use <see cref="Behaviour"/>.</summary>
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    internal virtual bool IsEnabledForLife => true;
}

/// <summary>
/// A component with an enabled flag and the lifecycle hooks. Override only what you need:
/// a hook that is not overridden costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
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
            if (enabled == value) return;
            enabled = value;
            if (destroyed) return;
            World.Current?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabledInLife;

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
        var e = MethodCache.InvokeEnumerator(this, methodName, argument);
        if (e is null)
        {
            Log.Warning($"{GetType().Name} has no routine method '{methodName}'");
            return null;
        }
        return World.Require().Routines.Start(this, e, methodName);
    }

    public void StopRoutine(Routine? routine) { if (routine is not null) World.Current?.Routines.Stop(routine); }
    public void StopRoutine(string methodName) => World.Current?.Routines.StopByName(this, methodName);
    public void StopAllRoutines() => World.Current?.Routines.StopAll(this);

    // ---- timed calls ----

    public void Invoke(string methodName, float delay) => World.Require().Invokes.Add(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float rate) => World.Require().Invokes.Add(this, methodName, delay, rate);
    public void CancelInvoke() => World.Current?.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => World.Current?.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => World.Current?.Invokes.IsInvoking(this, null) ?? false;
    public bool IsInvoking(string methodName) => World.Current?.Invokes.IsInvoking(this, methodName) ?? false;
}

[Flags]
internal enum HookSet
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Focus = 8,
    Pause = 16,
    Quit = 32,
    TriggerEnter = 64,
    TriggerStay = 128,
    TriggerExit = 256,
    CollisionEnter = 512,
    CollisionStay = 1024,
    CollisionExit = 2048,
    JointBreak = 4096,
    Triggers = TriggerEnter | TriggerStay | TriggerExit,
    Collisions = CollisionEnter | CollisionStay | CollisionExit,
}
