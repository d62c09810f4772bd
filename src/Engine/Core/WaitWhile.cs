/*
 * Keeps waiting while the condition, called at every check, is true.
 */
namespace Engine;

public sealed class WaitWhile(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => condition();
}
