using Gritstone.Testing;

namespace Engine.Tests.Core;
/// <summary>A fresh world per test, a fixed 1/60 s host, and the log's warnings captured. An error line
/// the test did not declare with <see cref="ExpectError"/> fails it.</summary>
public abstract class WorldTest : IDisposable
{
    protected readonly Harness Harness;
    protected World World => Harness.World;
    protected HeadlessHost Host => Harness.Host;
    protected readonly List<string> Reports = [];
    protected FaultWatch Faults => Harness.Faults;
    private readonly Log.Listener listener;

    protected WorldTest()
    {
        Journal.Clear();
        Harness = Harness.Build().Create();
        listener = (level, message, _) => { if (level >= LogLevel.Warning) lock (Reports) Reports.Add(message); };
        Log.AddListener(listener);
    }

    /// <summary>Declares that error lines containing this text are part of the test.</summary>
    protected void ExpectError(string substring) => Faults.ExpectError(substring);

    public virtual void Dispose()
    {
        Log.RemoveListener(listener);
        GC.SuppressFinalize(this);
        Harness.Dispose();
    }

    protected static SceneObject Make(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        return o;
    }
}
