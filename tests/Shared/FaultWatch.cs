using Engine;

namespace Gritstone.Testing;

/// <summary>
/// Hears one world's error lines and set-up reports. A test declares the ones it provokes; any other
/// fails the test when its harness is disposed, so a fault the engine swallowed cannot pass unseen.
/// </summary>
public sealed class FaultWatch : IDisposable
{
    private readonly World world;
    private readonly List<(bool report, string text)> expected = [];
    private readonly List<string> unexpected = [];
    private readonly Log.Listener onLog;
    private readonly Action<string> onReport;

    public FaultWatch(World world)
    {
        this.world = world;
        onLog = (level, message, trace) => { if (level >= LogLevel.Error) Heard(false, message, trace); };
        onReport = text => Heard(true, text, null);
        world.Logged += onLog;
        world.Reported += onReport;
    }

    /// <summary>Watches the world just created on this thread (for a fixture's field initialisers).</summary>
    public static FaultWatch OfCurrentWorld() => new(World.Current ?? throw new InvalidOperationException("no world on this thread"));

    /// <summary>Lines heard that no declaration covers, with the stack trace of errors.</summary>
    public IReadOnlyList<string> Unexpected { get { lock (unexpected) return unexpected.ToArray(); } }

    /// <summary>Declares that reports containing this text are part of the test.</summary>
    public void ExpectReport(string substring) => Expect(true, substring);

    /// <summary>Declares that error lines (exceptions included) containing this text are part of the test.</summary>
    public void ExpectError(string substring) => Expect(false, substring);

    private readonly List<(bool report, string text, string line)> heard = [];

    private void Expect(bool report, string substring)
    {
        lock (unexpected)
        {
            expected.Add((report, substring));
            // A line heard before the declaration (set-up in a constructor) counts as declared too.
            foreach (var h in heard)
                if (h.report == report && h.text.Contains(substring, StringComparison.Ordinal)) unexpected.Remove(h.line);
        }
    }

    private void Heard(bool report, string text, string? trace)
    {
        lock (unexpected)
        {
            var line = (report ? "report: " : "error: ") + text + (trace is null ? "" : Environment.NewLine + trace);
            heard.Add((report, text, line));
            foreach (var e in expected) if (e.report == report && text.Contains(e.text, StringComparison.Ordinal)) return;
            unexpected.Add(line);
        }
    }

    /// <summary>Fails with every unexpected line.</summary>
    public void Verify()
    {
        var lines = Unexpected;
        if (lines.Count == 0) return;
        throw new UnexpectedFaultException(lines);
    }

    public void Dispose()
    {
        world.Logged -= onLog;
        world.Reported -= onReport;
    }
}

public sealed class UnexpectedFaultException(IReadOnlyList<string> lines)
    : Exception($"{lines.Count} report(s) or error line(s) the test did not declare:{Environment.NewLine}{string.Join(Environment.NewLine, lines)}");
