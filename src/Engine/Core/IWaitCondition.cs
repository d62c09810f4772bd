namespace Engine;

/// <summary>Something a routine can wait on that the engine checks once a frame.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}
