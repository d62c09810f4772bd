using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Tests.Framework;

/// <summary>The game's statics belong to their world: side by side, across a scene reload, and for new code.</summary>
public class WorldStateTests
{
    [Fact]
    public void Two_game_runs_side_by_side_keep_their_own_singletons_input_screen_and_save()
    {
        using var a = new GameRun();
        a.RunToGame();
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
        var before = SceneStatics().Where(v => v.value is not null).ToList();
        Assert.Contains(before, v => v.name == "PlCtrl.I");
        Assert.Contains(before, v => v.name == "UIGamePanel.I");
        StaticData.PD.Money = 555;
        int saves = 0;
        StaticData.SavePD += () => saves++;

        var oldController = GameController.Instance;
        GameController.Instance!.RESTART();
        Assert.True(run.Host.RunUntil(() => GameController.Instance && !ReferenceEquals(GameController.Instance, oldController), 100));
        run.Frames(2);

        var stale = SceneStatics().Where(v => v.value is EngineObject { IsDestroyed: true }).Select(v => v.name).ToList();
        Assert.True(stale.Count == 0, "statics still hold the old scene's objects: " + string.Join(", ", stale));
        var after = SceneStatics().ToDictionary(v => v.name, v => v.value);
        foreach (var (name, old) in before)
            if (old is EngineObject { IsDestroyed: true }) Assert.NotSame(old, after[name]);
        Assert.True(PlCtrl.I);
        // What the game keeps across loads stays with the world.
        Assert.Equal(555, StaticData.PD.Money);
        StaticData.SavePlayerData();
        Assert.True(saves >= 1);
    }

    /// <summary>Every static property of the game whose value is an engine object, read in the current world.</summary>
    private static IEnumerable<(string name, object? value)> SceneStatics()
    {
        foreach (var t in typeof(GameEntry).Assembly.GetTypes())
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var p in t.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!typeof(EngineObject).IsAssignableFrom(p.PropertyType) || p.GetMethod is null || p.GetIndexParameters().Length > 0) continue;
                object? value;
                try { value = p.GetValue(null); }
                catch (TargetInvocationException) { continue; } // a getter that builds on first use may need a scene
                yield return ($"{t.Name}.{p.Name}", value);
            }
        }
    }

    /// <summary>
    /// Static state that is rightly shared by every world of the process, with the reason. Anything else that is
    /// static and can change must be a <see cref="WorldStatic{T}"/> (or a constant table).
    /// </summary>
    private static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["Engine.World.threadCurrent"] = "each thread's world",
        ["Engine.WorldStatics.owners"] = "the slot table, locked",
        ["Engine.WorldStatics.detached"] = "each thread's store outside a world",
        ["Engine.WorldStatics.threadMadeWorld"] = "whether a thread made a world",
        ["Engine.EngineObject.lastId"] = "instance ids are unique for the run (interlocked)",
        ["Engine.Log.listeners"] = "copy-on-write under a lock; listeners are scoped to their world",
        ["Engine.Log.MinimumLevel"] = "the process's console",
        ["Engine.Log.ToConsole"] = "the process's console",
        ["Engine.TextGlyphs.codepoints"] = "the one font's glyph set, locked",
        ["Engine.TextGlyphs.Version"] = "the one font's glyph set, locked",
        ["Engine.HumanSkeleton.UpperBody"] = "a constant set of bones",
        ["Game.MeshKit.Materials"] = "paint materials by colour, locked",
        ["Game.BuildingSites.SiteColors"] = "a constant table",
        ["Game.DataFile.Tables"] = "the data tables, parsed once from each assets folder's files and never changed (concurrent)",
        ["Game.DataFile.Warned"] = "a broken data file is heard once a run, whichever world reads it (concurrent)",
        ["Engine.Primitives.CubeMesh"] = "a built-in mesh, built once for every world",
        ["Engine.Primitives.SphereMesh"] = "a built-in mesh, built once for every world",
        ["Engine.Primitives.CylinderMesh"] = "a built-in mesh, built once for every world",
        ["Engine.Primitives.CapsuleMesh"] = "a built-in mesh, built once for every world",
        ["Engine.Primitives.PlaneMesh"] = "a built-in mesh, built once for every world",
        ["Game.CityKit.sharedWindows"] = "the buildings' window texture, built once for every world and never changed",
        ["Engine.HumanClips.library"] = "the procedural clips, built once for every world",
        ["Game.HumanoidController.shared"] = "the figures' state machine definition, built once for every world",
    };

    private static readonly Type[] MutableHolders =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(SortedDictionary<,>),
        typeof(LinkedList<>), typeof(Lazy<>), typeof(System.Text.StringBuilder), typeof(Random),
    ];

    [Fact]
    public void Every_mutable_static_of_the_engine_and_the_game_belongs_to_the_world_or_is_declared_process_wide()
    {
        var offenders = new List<string>();
        var seen = new HashSet<string>();
        foreach (var asm in new[] { typeof(World).Assembly, typeof(GameEntry).Assembly })
            foreach (var t in asm.GetTypes())
            {
                if (t.IsDefined(typeof(CompilerGeneratedAttribute))) continue; // lambda caches
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral) continue;
                    var type = f.FieldType.IsGenericType ? f.FieldType.GetGenericTypeDefinition() : f.FieldType;
                    if (type == typeof(WorldStatic<>)) continue;
                    var name = t.FullName!.Replace('+', '.') + "." + PropertyName(f.Name);
                    if (ProcessWide.ContainsKey(name)) { seen.Add(name); continue; }
                    // Scratch buffers of one thread, emptied after each use: never shared between worlds at once.
                    if (f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                    if (f.IsInitOnly && !MutableHolders.Contains(type)) continue; // a constant or a thread-safe cache
                    offenders.Add($"{name} ({f.FieldType.Name})");
                }
            }
        Assert.True(offenders.Count == 0, "static state outside the world (make it a WorldStatic<T>):\n" + string.Join("\n", offenders));
        Assert.Empty(ProcessWide.Keys.Except(seen));
    }

    private static string PropertyName(string field) =>
        field.StartsWith('<') && field.EndsWith(">k__BackingField") ? field[1..field.IndexOf('>')] : field;
}
