namespace Game;

/// <summary>One part of a story mission, in a scene object of its own; <typeparamref name="T"/> is the owning mission.</summary>
public interface ITask<T>
{
    void TaskStart(T task);
    /// <summary>The owner moves on: the part removes its scene object.</summary>
    void TaskRelease();
    /// <summary>The player is about to respawn.</summary>
    void TaskBreak();
    int GetState();
}
