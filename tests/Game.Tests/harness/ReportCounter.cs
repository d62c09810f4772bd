/*
 * Collects the text of each report raised through a static event, from construction until Dispose
 * unsubscribes, so tests must dispose it.
 */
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
