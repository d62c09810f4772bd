/*
 * Runs whole games in one process and checks that what they keep in statics stays apart. The
 * statics are read through the current world: making a GameRun, or stepping one with Frames, makes
 * its world the one that PlCtrl.I, StaticData.PD and the like answer for, so the order of these
 * calls decides whose values an assertion sees. One test switches between two runs on one thread,
 * one reloads the scene of a single run and reads its statics by reflection, and one plays sounds
 * in two worlds on two threads.
 */
using System.Numerics;
using System.Reflection;
using Engine;

namespace Game.Tests.Framework;

/// <summary>
/// The game's statics belong to their world: side by side, across a scene reload, on two threads at once. The build
/// itself rejects a new static that can change (the code rules in tools/Gritstone.Analyzers).
/// </summary>
public class WorldStateTests
{
    [Fact]
    public void Two_game_runs_side_by_side_keep_their_own_singletons_input_screen_and_save()
    {
        using var a = new GameRun();
        a.RunToGame();
        // Money, key and width are set to values a new run does not start with, so a leak into b
        // would show.
        StaticData.PD.Money = 111;
        Input.SetKey(KeyCode.W, true);
        Screen.Width = 800;
        var playerA = PlCtrl.I;
        var controllerA = GameController.Instance;

        using var b = new GameRun();
        b.RunToGame();
        Assert.NotEqual(111, StaticData.PD.Money);
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.Equal(1280, Screen.Width);
        Assert.True(PlCtrl.I);
        Assert.NotSame(playerA, PlCtrl.I);
        Assert.NotSame(controllerA, GameController.Instance);
        StaticData.PD.Money = 222;

        // Stepping a makes its world current again, so the same expressions must now give 111 and
        // 800, not the 222 just written in b.
        a.Frames(3);
        Assert.Same(playerA, PlCtrl.I);
        Assert.Same(controllerA, GameController.Instance);
        Assert.Equal(111, StaticData.PD.Money);
        Assert.True(Input.GetKey(KeyCode.W));
        Assert.Equal(800, Screen.Width);

        b.Frames(1);
        Assert.Equal(222, StaticData.PD.Money);
        Assert.Empty(a.Reports);
        Assert.Empty(b.Reports);
    }

    [Fact]
    public void A_reloaded_game_scene_finds_none_of_the_old_scenes_objects_through_a_static()
    {
        using var run = new GameRun();
        run.RunToGame();
        // ToList reads the properties now. SceneStatics is lazy, and left unread it would give the
        // values after the reload instead.
        var before = SceneStatics().Where(v => v.value is not null).ToList();
        Assert.Contains(before, v => v.name == "PlCtrl.I");
        Assert.Contains(before, v => v.name == "UIGamePanel.I");
        StaticData.PD.Money = 555;
        int saves = 0;
        StaticData.SavePD += () => saves++;

        var oldController = GameController.Instance;
        GameController.Instance!.RESTART();
        // Both halves are needed: the old controller is still there at first, so without the
        // reference check the wait could end before the reload, and the first half waits for a
        // live new one.
        Assert.True(run.Host.RunUntil(() => GameController.Instance && !ReferenceEquals(GameController.Instance, oldController), 100));
        run.Frames(2);

        var stale = SceneStatics().Where(v => v.value is EngineObject { IsDestroyed: true }).Select(v => v.name).ToList();
        Assert.True(stale.Count == 0, "statics still hold the old scene's objects: " + string.Join(", ", stale));
        // Names are type plus property without the namespace, and ToDictionary throws if two of
        // them are equal.
        var after = SceneStatics().ToDictionary(v => v.name, v => v.value);
        foreach (var (name, old) in before)
            if (old is EngineObject { IsDestroyed: true }) Assert.NotSame(old, after[name]);
        Assert.True(PlCtrl.I);
        // What the game keeps across loads stays with the world.
        Assert.Equal(555, StaticData.PD.Money);
        // The handler was added before the reload, so a count of at least one shows that the
        // subscription outlived the scene.
        StaticData.SavePlayerData();
        Assert.True(saves >= 1);
    }

    /// <summary>Every static property of the game whose value is an engine object, read in the current world.</summary>
    private static IEnumerable<(string name, object? value)> SceneStatics()
    {
        foreach (var t in typeof(GameEntry).Assembly.GetTypes())
        {
            // An open generic type has no static value to read, so asking its property would
            // throw.
            if (t.ContainsGenericParameters) continue;
            foreach (var p in t.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The test is on the declared property type, so an engine object behind an
                // interface or object property is not listed.
                if (!typeof(EngineObject).IsAssignableFrom(p.PropertyType) || p.GetMethod is null || p.GetIndexParameters().Length > 0) continue;
                object? value;
                try { value = p.GetValue(null); }
                catch (TargetInvocationException) { continue; } // a getter that builds on first use may need a scene
                yield return ($"{t.Name}.{p.Name}", value);
            }
        }
    }

    [Fact]
    public async Task Two_worlds_playing_sounds_at_once_on_two_threads_give_each_sound_its_own_clip_and_position()
    {
        // Holds both threads until each has built its world and clip, so that the two loops
        // overlap instead of running one after the other.
        using var together = new Barrier(2);
        string? Play(string name, float x)
        {
            using var run = new GameRun(boot: false);
            new SceneObject("Clock").AddComponent<TmngrScr>();
            new SceneObject("GameController").AddComponent<GameController>();
            new SceneObject("AudioController").AddComponent<AudioController>();
            run.Frames(1);
            var clip = AudioClip.Synthesise(name, 1f, _ => 0f, 8000);
            together.SignalAndWait();
            for (int i = 0; i < 3000; i++)
            {
                // The position is unique to world and pass: pass 5 is (1, 5, 0) in one world and
                // (-1, 5, 0) in the other, so a mix-up shows up in the comparison.
                var at = new Vector3(x, i, 0);
                int id = AudioController.PlaySoundAtPosition(clip, at);
                // Single throws if the id is missing or held by two active sources, which fails
                // the test through the awaited task.
                var played = AudioController.ActiveElements.Single(r => r.ID == id);
                if (played.AS!.Clip != clip || played.TF!.Position != at)
                    return $"world {name}'s sound {i} played {played.AS.Clip?.Name} at {played.TF!.Position}, asked {at}";
                AudioController.RemoveSource(id);
            }
            return null;
        }
        // Threads of their own: both must reach the barrier, however busy the pool is.
        Task<string?> Thread(string name, float x) => Task.Factory.StartNew(() => Play(name, x), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var a = Thread("a", 1f);
        var b = Thread("b", -1f);
        Assert.Null(await a);
        Assert.Null(await b);
    }
}
