namespace Game;

/// <summary>How a part reports back to its mission; <typeparamref name="T"/> is the record the parts share.</summary>
public interface ITaskProgress<T>
{
    void TaskComplete();
    void TaskFail();
}
