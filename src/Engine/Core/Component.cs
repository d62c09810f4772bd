namespace Engine;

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
