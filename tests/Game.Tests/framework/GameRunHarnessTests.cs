/*
 * Checks that a run collects faults while it goes on and throws them together only when disposed:
 * the declared report is forgiven, so the stray report and the exception swallowed in the render
 * phase make two.
 */
using Gritstone.Testing;

namespace Game.Tests.Framework;

public class GameRunHarnessTests
{
    [Fact]
    public void An_undeclared_report_or_swallowed_exception_fails_the_run_at_its_end()
    {
        var run = new GameRun(boot: false);
        run.ExpectReport("declared");
        EditorDebugError.AnyError(typeof(DataParser), "declared", false);
        EditorDebugError.AnyError(typeof(DataParser), "stray", false);
        run.World.RenderPhase += () => throw new InvalidOperationException("swallowed");
        run.Frames(1);

        var e = Assert.Throws<UnexpectedFaultException>(run.Dispose);
        Assert.Equal(2, run.Faults.Unexpected.Count);
        Assert.Contains("report: ERROR DataParser: stray", e.Message);
        Assert.Contains("error: InvalidOperationException: swallowed", e.Message);
    }
}
