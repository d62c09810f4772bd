/*
 * Runs each warm-up on a thread of its own while a world holding one probe object is current on
 * the test's thread, then checks that the warm-up returned no exception, logged no warning and
 * left that world as it was.
 */
using Engine;
using Gritstone;
using Gritstone.Testing;

namespace Game.Tests.Launch;

public class BootWarmUpTests
{
    [Theory]
    [InlineData("city")]
    [InlineData("templates")]
    public void Each_warm_up_runs_on_its_own_thread_and_leaves_the_game_world_alone(string which)
    {
        Func<Exception?> warmUp = which == "city" ? BootWarmUp.Run : BootWarmUp.ReadTemplates;
        using var world = new World();
        using var faults = new FaultWatch(world);
        world.MakeCurrent();
        var probe = new SceneObject("Probe");
        // Starts as a failure, so a warm-up that never ran cannot pass the null check below.
        Exception? failure = new InvalidOperationException("did not run");
        // What the warm-up says would reach the player's console: it must say nothing.
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Thread? thread = null;
        // Only messages from the warm-up's thread count, because test classes running alongside
        // may log too; the lambda reads the variable assigned on the next line.
        Log.Listener hear = (level, message, _) => { if (level >= LogLevel.Warning && Thread.CurrentThread == thread) said.Enqueue(message); };
        thread = new Thread(() =>
        {
            Log.AddListener(hear);
            failure = warmUp();
        });
        try
        {
            thread.Start();
            Assert.True(thread.Join(TimeSpan.FromMinutes(1)));
        }
        finally { Log.RemoveListener(hear); }
        Assert.Null(failure);
        Assert.Empty(said);
        Assert.Same(world, World.Current);
        Assert.Equal(["Probe"], world.Scenes.Active.GetRootObjects().Select(o => o.Name));
        Assert.Null(world.Services.Get<PhysicsWorld>());
        GC.KeepAlive(probe);
    }
}
