using Engine;

namespace Game;

/// <summary>A component base with four hooks; the enable hook waits for the first start.</summary>
public abstract class FreeComponentTemplate : Behaviour
{
    protected bool isInit;

    protected virtual void InitAwake() { }
    protected virtual void InitStart() { }
    protected virtual void SetEnable() { }
    protected virtual void SetDisable() { }

    protected sealed override void Awake() => InitAwake();

    protected sealed override void OnEnable()
    {
        if (isInit) SetEnable();
    }

    protected sealed override void Start()
    {
        InitStart();
        isInit = true;
    }

    protected sealed override void OnDisable() => SetDisable();
}
