/*
 * Builds harnesses with chosen settings and checks what their waits return, what a failed wait
 * reports and what disposal does. Disposal is itself under test: it ends the world, runs the
 * registered cleanups and throws if an error was logged that the test did not declare.
 */
using System.Numerics;
using Gritstone.Testing;

namespace Engine.Tests.Core;

/// <summary>The shared test harness: named waits, and a teardown that fails on undeclared faults after cleaning up.</summary>
public class HarnessTests
{
    [Fact]
    public void A_named_wait_returns_its_frames_or_fails_with_its_name_and_the_texts_on_screen()
    {
        using var h = Harness.Build().Create();
        int frames = 0;
        h.World.RenderPhase += () => frames++;
        // The wait returns the frames it ran: 30 make half a second at 60 a second, inside the
        // limit of 1.
        Assert.Equal(30, h.Until("half a second passes", () => frames == 30, 1));

        var canvas = Canvas.Create("Canvas", new Vector2(1280, 720));
        var shown = new SceneObject("Label").AddComponent<Text>();
        shown.Transform.SetParent(canvas.Transform, false);
        shown.Content = "Locked";
        var hidden = new SceneObject("Hidden").AddComponent<Text>();
        hidden.Transform.SetParent(canvas.Transform, false);
        hidden.Content = "never seen";
        // The label keeps its text but is inactive, so the failure message must leave it out.
        hidden.SceneObject.SetActive(false);
        var e = Assert.ThrowsAny<Exception>(() => h.Until("the door opens", () => false, 0.1));
        Assert.StartsWith("the door opens (not within 0.1 s)", e.Message);
        Assert.Contains("on screen: Locked", e.Message);
        Assert.DoesNotContain("never seen", e.Message);
    }

    [Fact]
    public void The_teardown_runs_the_cleanups_after_the_world_then_fails_on_a_fault_nobody_declared()
    {
        var order = new List<string>();
        var noon = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var h = Harness.Build().Seed(3).Wall(new FixedWall(noon))
            .OnDispose(() => order.Add("first")).OnDispose(() => order.Add("second")).Create();
        Assert.Equal(new Random(3).Next(), Application.Random.Next());
        Assert.Equal(noon, WallClock.UtcNow);
        Log.Error("a fault");
        // Dispose is called by hand because it must throw here; the checks below show that the
        // cleanups still ran, last registered first.
        var e = Assert.Throws<UnexpectedFaultException>(h.Dispose);
        Assert.Contains("a fault", e.Message);
        Assert.Equal(["second", "first"], order);
        Assert.Null(World.Current);

        using var declared = Harness.Build().Create();
        // With the error declared, the disposal at the end of the method must not throw.
        declared.ExpectError("a fault");
        Log.Error("a fault");
    }
}

internal sealed class FixedWall(DateTime at) : IWallClock
{
    public DateTime UtcNow => at;
}
