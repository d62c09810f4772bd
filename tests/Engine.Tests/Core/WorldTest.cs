using Gritstone.Testing;

namespace Engine.Tests.Core;
/// <summary>A fresh world per test, a fixed 1/60 s host, and the log's warnings captured. An error line
/// the test did not declare with <see cref="ExpectError"/> fails it.</summary>
public abstract class WorldTest : IDisposable
{
    protected readonly World World;
    protected readonly HeadlessHost Host;
    protected readonly List<string> Reports = [];
    protected readonly FaultWatch Faults;
    private readonly Log.Listener listener;

    protected WorldTest()
    {
        Journal.Clear();
        World = new World();
        Host = new HeadlessHost(World);
        Faults = new FaultWatch(World);
        listener = (level, message, _) => { if (level >= LogLevel.Warning) lock (Reports) Reports.Add(message); };
        Log.AddListener(listener);
    }

    /// <summary>Declares that error lines containing this text are part of the test.</summary>
    protected void ExpectError(string substring) => Faults.ExpectError(substring);

    public virtual void Dispose()
    {
        Log.RemoveListener(listener);
        Faults.Dispose();
        World.Dispose();
        GC.SuppressFinalize(this);
        Faults.Verify();
    }

    protected static SceneObject Make(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        return o;
    }
}
