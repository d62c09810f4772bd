namespace Engine;

/// <summary>
/// Calls game code on the engine's behalf: an exception is logged with its stack trace and the caller goes on.
/// Each listener of a multicast delegate runs on its own, so one failing listener cannot stop the others.
/// </summary>
public static class Guard
{
    public static void Run(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }

    public static void Run<T>(Action<T>? a, T arg)
    {
        if (a is null) return;
        try { a(arg); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>The callback's answer, or <paramref name="fallback"/> when it is missing or throws.</summary>
    public static TResult Call<TResult>(Func<TResult>? f, TResult fallback)
    {
        if (f is null) return fallback;
        try { return f(); }
        catch (Exception e) { Log.Exception(e); return fallback; }
    }

    public static void Raise(Action? listeners)
    {
        if (listeners is null) return;
        if (listeners.HasSingleTarget) { Run(listeners); return; }
        foreach (var l in Delegate.EnumerateInvocationList(listeners)) Run(l);
    }

    public static void Raise<T>(Action<T>? listeners, T arg)
    {
        if (listeners is null) return;
        if (listeners.HasSingleTarget) { Run(listeners, arg); return; }
        foreach (var l in Delegate.EnumerateInvocationList(listeners)) Run(l, arg);
    }
}
