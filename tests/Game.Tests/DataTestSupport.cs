using Engine;
using Game;

namespace Game.Tests;

/// <summary>Counts the data tables' reports while alive.</summary>
public sealed class ReportCounter : IDisposable
{
    public readonly List<(Type type, string text, bool send)> Reports = [];

    public ReportCounter() => DataReport.Reported += OnReport;

    private void OnReport(Type t, string s, bool send) => Reports.Add((t, s, send));

    public int Count => Reports.Count;

    public void Dispose() => DataReport.Reported -= OnReport;
}

/// <summary>A running world for tests that load templates.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly World World = new();

    public TestWorld() => World.MakeCurrent();

    public void Dispose() => World.Dispose();
}
