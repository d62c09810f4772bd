/*
 * Proves that engine state reached through static members really belongs to the current world of
 * the calling thread. The tests create worlds directly instead of using WorldTest, because they
 * need several at once or on other threads. A new World becomes current on its thread, and
 * MakeCurrent or Tick switches to another. SetAll writes a set of values derived from n and
 * AssertAll reads the same set back, so a leak between worlds shows as the other number.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>State that belongs to a world: each world its own, a scene's objects let go when it unloads.</summary>
public class WorldStaticTests
{
    private sealed class Holder : Behaviour
    {
        public int Calls;
        public void Hear() => Calls++;
    }

    /// <summary>
    /// The slots are static and shared by all tests of the class, but each holds a separate value
    /// per world, so nothing carries over from one test to the next.
    /// </summary>
    private static readonly WorldStatic<Holder?> sceneOwned = new();
    private static readonly WorldStatic<Holder?> keptOwned = new();
    private static readonly WorldStatic<Action?> hooks = new();
    /// <summary>
    /// The factory makes a new list for each world, so adding in one world leaves the list of
    /// another empty.
    /// </summary>
    private static readonly WorldStatic<List<int>> list = new(() => []);

    /// <summary>
    /// Works for n = 1 or 2 only: the key and pause flags are true just for 1, and AssertAll takes
    /// 3 - n as the other world. For n = 2 the width is 200 and the volume 0.2.
    /// </summary>
    private static void SetAll(int n)
    {
        Input.SetKey(KeyCode.W, n == 1);
        Input.SetMouse(new Vector2(n, n));
        Screen.Width = 100 * n;
        AudioListener.Pause = n == 1;
        AudioListener.Volume = n / 10f;
        RenderSettings.FogEndDistance = 10f * n;
        Resources.RegisterTemplate("Test/OnlyIn" + n, () => new SceneObject("t"));
        Prefs.SetInt("k", n);
        Application.DataPath = "/data/" + n;
        list.Value.Add(n);
    }

    private static void AssertAll(int n)
    {
        Assert.Equal(n == 1, Input.GetKey(KeyCode.W));
        Assert.Equal(new Vector2(n, n), Input.MousePosition);
        Assert.Equal(100 * n, Screen.Width);
        Assert.Equal(n == 1, AudioListener.Pause);
        Assert.Equal(n / 10f, AudioListener.Volume);
        Assert.Equal(10f * n, RenderSettings.FogEndDistance);
        Assert.True(Resources.HasTemplate("Test/OnlyIn" + n));
        Assert.False(Resources.HasTemplate("Test/OnlyIn" + (3 - n)));
        Assert.Equal(n, Prefs.GetInt("k"));
        Assert.Equal("/data/" + n, Application.DataPath);
        Assert.Equal([n], list.Value);
    }

    [Fact]
    public void Two_worlds_side_by_side_keep_their_own_input_screen_listener_settings_templates_and_preferences()
    {
        using var a = new World();
        SetAll(1);
        using var b = new World();
        // Creating b made it current, so these reads find its defaults and not what was set in a.
        Assert.Equal(1280, Screen.Width);
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.Empty(list.Value);
        SetAll(2);
        a.MakeCurrent();
        AssertAll(1);
        // No MakeCurrent is needed here: ticking b makes it current and leaves it so for the check
        // that follows.
        b.Tick(1 / 60.0);
        AssertAll(2);
    }

    [Fact]
    public void Worlds_on_threads_side_by_side_never_see_each_other()
    {
        // Both threads add to this list under a lock. Exceptions are caught inside the thread,
        // since an unhandled one there would end the process instead of failing the test.
        var failures = new List<string>();
        var threads = Enumerable.Range(1, 2).Select(n => new Thread(() =>
        {
            try
            {
                using (var w = new World())
                {
                    for (int frame = 0; frame < 200; frame++)
                    {
                        SetAll(n);
                        w.Tick(1 / 60.0);
                        Assert.Equal(100 * n, Screen.Width);
                        Assert.Same(w, World.Current);
                        // Changed here and in SetAll without a lock, which works only because each
                        // thread reaches its own world's list.
                        list.Value.Clear();
                    }
                }
                // A thread whose world is gone sees none, not the other thread's.
                Assert.Null(World.Current);
            }
            catch (Exception e) { lock (failures) failures.Add(e.Message); }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Empty(failures);
    }

    [Fact]
    public void What_a_thread_sets_before_its_first_world_exists_is_taken_over_by_that_world_only()
    {
        using var other = new World();
        // Belongs to the world of the test thread and is checked at the end to show that the other
        // thread did not disturb it.
        Screen.Width = 640;
        string? seen = null, second = null;
        var t = new Thread(() =>
        {
            // This thread has no world yet, so the value is held for it until the first one is
            // created.
            Application.DataPath = "/before";
            using (new World()) seen = Application.DataPath;
            Application.DataPath = "/between";
            // Only a thread's first world takes over earlier values. "/between" is set after that
            // world is gone, and the second world starts from the default path.
            using (new World()) second = Application.DataPath;
        });
        t.Start();
        t.Join();
        Assert.Equal("/before", seen);
        Assert.Equal(Application.DefaultDataPath(), second);
        Assert.Equal(640, Screen.Width);
        Assert.NotEqual("/before", Application.DataPath);
    }

    [Fact]
    public void A_scene_unloading_lets_go_of_its_objects_and_their_handlers_but_not_of_kept_ones()
    {
        using var world = new World();
        Holder? inScene = null, kept = null;
        world.Scenes.Register(0, "One", _ =>
        {
            inScene = new SceneObject("in scene").AddComponent<Holder>();
            kept = new SceneObject("kept").AddComponent<Holder>();
            EngineObject.DontDestroyOnLoad(kept.SceneObject);
            return null;
        });
        world.Scenes.Register(1, "Two", _ => null);
        world.Scenes.LoadNow(0);
        world.Tick(1 / 60.0);
        // The slots are filled while scene 0 is live, so that unloading it has something to clear.
        sceneOwned.Value = inScene;
        keptOwned.Value = kept;
        // Both handlers end up in one combined delegate, so the unload has to take out a single
        // target and leave the other in place.
        hooks.Value += inScene!.Hear;
        hooks.Value += kept!.Hear;

        world.Scenes.LoadNow(1);
        world.Tick(1 / 60.0);

        Assert.Null(sceneOwned.Value);
        Assert.Same(kept, keptOwned.Value);
        hooks.Value!();
        // Hear ran once on the kept holder and not on the unloaded one, whose plain field can
        // still be read through the local reference.
        Assert.Equal((0, 1), (inScene.Calls, kept.Calls));
    }

    private sealed class Solo : Behaviour { }

    [Fact]
    public void A_world_singleton_is_each_worlds_own_reads_as_none_once_destroyed_and_goes_with_its_types_assembly()
    {
        using var a = new World();
        var first = new SceneObject("first").AddComponent<Solo>();
        WorldSingleton<Solo>.Value = first;
        using var b = new World();
        // b is current now, so the value stored in a is not seen.
        Assert.Null(WorldSingleton<Solo>.Value);
        var second = new SceneObject("second").AddComponent<Solo>();
        WorldSingleton<Solo>.Value = second;

        a.MakeCurrent();
        Assert.Same(first, WorldSingleton<Solo>.Value);
        // The slot itself is not cleared by the test; reading it must give null because the object
        // it held is destroyed.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Null(WorldSingleton<Solo>.Value);

        b.MakeCurrent();
        Assert.Same(second, WorldSingleton<Solo>.Value);
        // A new run of a game resets its own assembly's statics: the slot is the type's assembly's, not the engine's.
        b.Statics.Reset(typeof(World).Assembly);
        Assert.Same(second, WorldSingleton<Solo>.Value);
        // Solo is declared in the test assembly, so this reset reaches its slot, while the one for
        // the engine's assembly did not.
        b.Statics.Reset(typeof(Solo).Assembly);
        Assert.Null(WorldSingleton<Solo>.Value);
    }

    [Fact]
    public void A_listener_added_in_a_world_hears_only_that_worlds_log()
    {
        var heard = new List<string>();
        Log.Listener listener = (_, m, _) => { lock (heard) heard.Add(m); };
        using var a = new World();
        // Added while a is current, which ties the listener to that world's log.
        Log.AddListener(listener);
        try
        {
            using var b = new World();
            Log.Warning("from b");
            // Log.Warning goes to the log of the current world, so a has to be current again for
            // the listener to hear the line.
            a.MakeCurrent();
            Log.Warning("from a");
        }
        finally { Log.RemoveListener(listener); }
        Assert.Equal(["from a"], heard);
    }
}
