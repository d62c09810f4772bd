namespace Engine;

/// <summary>A scene load under way. Yield it from a routine to wait until the new scene is active.</summary>
public sealed class SceneLoad : IWaitCondition
{
    internal SceneDefinition definition;
    internal Scene scene;
    internal IEnumerator<float>? steps;
    internal bool background;
    internal bool built;

    internal SceneLoad(SceneDefinition definition, Scene scene, bool background)
    {
        this.definition = definition;
        this.scene = scene;
        this.background = background;
    }

    /// <summary>0..1; it stays at most 0.9 while building and reads 1 once the scene is active.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public int BuildIndex => definition.BuildIndex;
    public event Action<SceneLoad>? Completed;
    bool IWaitCondition.KeepWaiting => !IsDone;

    internal void RaiseCompleted() => Guard.Raise(Completed, this);
}
