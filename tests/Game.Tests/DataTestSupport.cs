using Engine;
using Game;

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

/// <summary>A running world for tests that load templates.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly World World = new();

    public TestWorld()
    {
        World.MakeCurrent();
        CityBuilder.ResetStatics();
    }

    public void Dispose() => World.Dispose();
}
