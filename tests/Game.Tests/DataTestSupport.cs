using Engine;
using Game;
using Gritstone.Testing;

namespace Game.Tests;

/// <summary>Counts the data tables' reports while alive.</summary>
public sealed class ReportCounter : IDisposable
{
    public readonly List<string> Reports = [];

    public ReportCounter() => EditorDebugError.Reported += OnReport;

    private void OnReport(string s) => Reports.Add(s);

    public int Count => Reports.Count;

    public void Dispose() => EditorDebugError.Reported -= OnReport;
}

/// <summary>A running world for tests that load templates; a report or error line not declared fails the test.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly World World = new();
    public readonly FaultWatch Faults;

    public TestWorld()
    {
        World.MakeCurrent();
        Faults = new FaultWatch(World);
        CityBuilder.ResetStatics();
    }

    public void Dispose()
    {
        Faults.Dispose();
        World.Dispose();
        Faults.Verify();
    }
}
