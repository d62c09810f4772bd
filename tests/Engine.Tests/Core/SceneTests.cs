/*
 * Covers the scene table and the three ways to load: LoadNow, Load at the end of the frame, and
 * LoadAsync spread over frames. Scenes are registered as an index, a name and a builder that
 * creates the objects; a builder returns null when it is done in one go, or a sequence of progress
 * values when it works in steps. Tests then step the Host and look at the load handle, the active
 * scene and which objects survived. Objects passed to DontDestroyOnLoad outlive the change of
 * scene, the others go with it.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class SceneTests : WorldTest
{
    private sealed class Marker : Behaviour;

    private sealed class Loader : Behaviour
    {
        public bool SawDone;
        public IEnumerator LoadAndWait(int index)
        {
            var load = World.Current!.Scenes.LoadAsync(index);
            yield return load;
            // Both conditions are sampled at the moment of resumption, so SawDone stays false if
            // the routine wakes before the new scene has become active.
            SawDone = load!.IsDone && Scenes.Active!.BuildIndex == index;
        }
    }

    private void RegisterScenes()
    {
        World.Scenes.Register(0, "Boot", _ => null);
        World.Scenes.Register(1, "Menu", _ => { new SceneObject("MenuRoot").AddComponent<Marker>(); return null; });
        World.Scenes.Register(2, "Game", BuildGame);
    }

    private static IEnumerable<float> BuildGame(Scene scene)
    {
        for (int i = 0; i < 4; i++)
        {
            // Id is assigned after AddComponent returns, so "block3:Awake" can reach the journal
            // only if Awake is held back until the scene goes live. Had it run inside
            // AddComponent, the line would read "r:Awake".
            new SceneObject("Block" + i).AddComponent<Recorder>().Id = "block" + i;
            // Reports 0.25, 0.5, 0.75 and 1 for the four blocks.
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void A_background_load_reports_progress_over_frames_and_keeps_the_kept_objects()
    {
        RegisterScenes();
        World.Scenes.LoadNow(1);
        var kept = Make("Kept");
        EngineObject.DontDestroyOnLoad(kept);
        var menuRoot = SceneObject.Find("MenuRoot");
        Assert.NotNull(menuRoot);
        // Drops whatever the setup wrote, so the Awake checks in the loop see hooks of the new
        // load alone.
        Journal.Clear();

        var load = World.Scenes.LoadAsync("Game")!;
        var seen = new List<float>();
        int frames = 0;
        // The limit of 100 turns a load that never ends into a failed assertion instead of a hang.
        while (!load.IsDone && frames < 100)
        {
            Host.Frame();
            frames++;
            seen.Add(load.Progress);
            if (!load.IsDone)
            {
                Assert.Null(SceneObject.Find("Block0")); // built but not yet part of the world
                Assert.DoesNotContain(Journal.Entries, e => e.EndsWith("Awake"));
            }
        }

        Assert.True(load.IsDone);
        Assert.True(frames >= 4, $"loaded in {frames} frames");
        Assert.Equal(1f, seen[^1]);
        // The builder's last yield is already 1, yet Progress may show 1 only in the frame that
        // completes the load.
        Assert.True(seen.Take(seen.Count - 1).All(p => p < 1f));
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.True(seen.Distinct().Count() >= 3);

        Assert.Equal(2, Scenes.Active!.BuildIndex);
        Assert.Equal("Game", Scenes.Active.Name);
        Assert.True(kept);
        Assert.Same(kept, SceneObject.Find("Kept"));
        // The variable still holds a reference, so this relies on the engine's own equality, by
        // which a destroyed object equals null. Assert.Null would look at the bare reference and
        // fail.
        Assert.True(menuRoot == null);
        Assert.NotNull(SceneObject.Find("Block3"));
        Assert.Contains("block3:Awake", Journal.Entries);
    }

    [Fact]
    public void A_routine_on_a_kept_object_can_wait_for_a_scene_load()
    {
        RegisterScenes();
        World.Scenes.LoadNow(0);
        var o = Make("Loader");
        // Without this the load would destroy the object along with the Boot scene, and its
        // routine would stop before seeing the end of the load.
        EngineObject.DontDestroyOnLoad(o);
        var loader = o.AddComponent<Loader>();
        Host.Frame();
        loader.StartRoutine(loader.LoadAndWait(2));
        Host.Run(20);
        Assert.True(loader.SawDone);
    }

    [Fact]
    public void Load_replaces_the_scene_at_the_end_of_the_frame()
    {
        RegisterScenes();
        World.Scenes.LoadNow(0);
        var boot = Make("BootThing");
        // The call only queues the change: the handle is not done and BootThing is still alive
        // until Host.Frame has finished.
        var load = World.Scenes.Load(1)!;
        Assert.False(load.IsDone);
        Assert.True(boot);
        Host.Frame();
        Assert.True(load.IsDone);
        Assert.True(boot == null);
        Assert.NotNull(SceneObject.Find("MenuRoot"));
    }

    [Theory]
    [InlineData("Menu", 1)]
    [InlineData("Game", 2)]
    [InlineData("menu", -1)]
    [InlineData("Nowhere", -1)]
    public void Scene_names_resolve_through_the_table(string name, int expected)
    {
        RegisterScenes();
        // The lookup is case-sensitive, so "menu" gives -1 just like a name that was never
        // registered.
        Assert.Equal(expected, World.Scenes.IndexOf(name));
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_changes_nothing()
    {
        RegisterScenes();
        World.Scenes.LoadNow(1);
        var active = Scenes.Active;
        Assert.Null(World.Scenes.Load("Nowhere"));
        // Index 7 was never registered, and its report must contain that number.
        Assert.Null(World.Scenes.LoadAsync(7));
        Host.Run(3);
        Assert.Same(active, Scenes.Active);
        Assert.NotNull(SceneObject.Find("MenuRoot"));
        Assert.Contains(Reports, m => m.Contains("Nowhere"));
        Assert.Contains(Reports, m => m.Contains('7'));
    }

    [Fact]
    public void A_failing_scene_builder_is_reported_and_the_load_still_finishes()
    {
        ExpectError("broken scene");
        World.Scenes.Register(3, "Broken", BrokenBuild);
        var load = World.Scenes.LoadAsync(3)!;
        Host.Run(5);
        Assert.True(load.IsDone);
        Assert.Contains(Reports, m => m.Contains("broken scene"));
        Assert.NotNull(SceneObject.Find("Before"));
    }

    /// <summary>
    /// Being an iterator, this throws when the build is advanced past 0.5 and not when the builder
    /// is called. "Before" exists by then and stays in the scene.
    /// </summary>
    private static IEnumerable<float> BrokenBuild(Scene s)
    {
        new SceneObject("Before");
        yield return 0.5f;
        throw new InvalidOperationException("broken scene");
    }
    private sealed class BootLoader : Behaviour
    {
        protected override void Awake()
        {
            // The object has to be marked as kept before the load queued on the next line replaces
            // the scene.
            DontDestroyOnLoad(SceneObject);
            World.Current!.Scenes.Load(1);
        }
    }

    [Fact]
    public void A_boot_object_that_keeps_itself_and_loads_the_menu_survives_the_load()
    {
        World.Scenes.Register(0, "Boot", _ => { new SceneObject("Loader").AddComponent<BootLoader>(); new SceneObject("BootOnly"); return null; });
        World.Scenes.Register(1, "Menu", _ => { new SceneObject("MenuRoot"); return null; });
        World.Scenes.LoadNow(0);
        // The load requested from Awake does not cut short the one in progress: BootOnly is still
        // present after LoadNow(0) and goes with the next frame.
        Assert.NotNull(SceneObject.Find("BootOnly"));
        Host.Frame();
        Assert.Equal(1, Scenes.Active!.BuildIndex);
        Assert.NotNull(SceneObject.Find("Loader"));
        Assert.NotNull(SceneObject.Find("MenuRoot"));
        Assert.Null(SceneObject.Find("BootOnly"));
        // A kept object is moved out of the scene it was built in and belongs to the world's
        // KeptScene.
        Assert.Same(World.KeptScene, SceneObject.Find("Loader")!.Scene);
    }
}
