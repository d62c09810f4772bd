/*
 * Keeps the state of one resumable routine: a stack of iterators, innermost on top, and the wait
 * it is in; whoever yields it waits until finished is set.
 */
using System.Collections;

namespace Engine;

/// <summary>A running resumable routine. Yield it from another routine to wait for its end.</summary>
public sealed class Routine : IWaitCondition
{
    internal enum Wait { Frame, EndOfFrame, FixedStep, GameTime, RealTime, Condition }

    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly string? name;
    /// <summary>
    /// Selects which fields below count: readyStep for FixedStep, resumeAt for the two timed waits,
    /// condition for Condition.
    /// </summary>
    internal Wait wait;
    internal int readyFrame;
    internal int readyStep;
    internal double resumeAt;
    internal IWaitCondition? condition;
    internal bool finished;

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        this.owner = owner;
        this.name = name;
        stack.Push(body);
    }

    public bool IsRunning => !finished;
    public string? MethodName => name;
    bool IWaitCondition.KeepWaiting => !finished;
}
