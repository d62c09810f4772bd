/*
 * Keeps waiting while the condition, called at every check, is false.
 */
namespace Engine;

public sealed class WaitUntil(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => !condition();
}
