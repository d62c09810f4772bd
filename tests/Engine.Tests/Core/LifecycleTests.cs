/*
 * Pins down when the engine calls each behaviour hook: on adding, enabling, frame passes,
 * disabling, destruction, focus change and quitting. Most tests build objects, advance the world
 * by frames and compare the Journal with an exact list, so both a missing and an extra call fail.
 * Taking or clearing the journal between steps separates what a direct call did at once from what
 * waited for a frame. The last two tests count hooks in fields instead, because they also require
 * that no memory is allocated.
 */
namespace Engine.Tests.Core;

public class LifecycleTests : WorldTest
{
    /// <summary>
    /// Adds a Recorder and names it afterwards. On an active object Awake and OnEnable have already
    /// run by then and are journalled under the default "r"; on an inactive one they run later and
    /// carry the given id.
    /// </summary>
    private static Recorder Add(SceneObject o, string id, bool logUpdates = true)
    {
        // Awake runs inside AddComponent, before the id could be set, so the journal uses a prefix trick.
        var r = o.AddComponent<Recorder>();
        r.Id = id;
        r.LogUpdates = logUpdates;
        return r;
    }

    [Fact]
    public void Hooks_run_in_lifecycle_order_across_frames()
    {
        World.Clock.TimeScale = 0; // no physics steps, to keep the journal short
        var o = Make("A");
        Add(o, "a");
        Assert.Equal(["r:Awake", "r:OnEnable"], Journal.Take());

        Host.Frame();
        Assert.Equal(["a:Start", "a:Update", "a:LateUpdate"], Journal.Take());
        Host.Frame();
        Assert.Equal(["a:Update", "a:LateUpdate"], Journal.Take());

        o.SetActive(false);
        Host.Frame();
        Assert.Equal(["a:OnDisable"], Journal.Take());

        o.SetActive(true);
        Host.Frame();
        Assert.Equal(["a:OnEnable", "a:Update", "a:LateUpdate"], Journal.Take()); // Start only once

        // Destroy only marks the object: it still gets Update and LateUpdate in the coming frame,
        // and OnDisable and OnDestroy close that frame.
        EngineObject.Destroy(o);
        Host.Frame();
        Assert.Equal(["a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"], Journal.Take());
        Host.Frame();
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void Physics_step_update_runs_after_start_and_before_frame_update()
    {
        Add(Make("A"), "a");
        Journal.Clear();
        // A tick of 0.02 s at normal time scale yields exactly one physics step, so FixedUpdate
        // appears once.
        World.Tick(0.02);
        Assert.Equal(["a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], Journal.Take());
    }

    [Fact]
    public void Late_update_runs_after_every_frame_update()
    {
        World.Clock.TimeScale = 0;
        Add(Make("A"), "a");
        Add(Make("B"), "b");
        Journal.Clear();
        Host.Frame();
        // The passes run across all behaviours: each Start, then each Update, then each
        // LateUpdate, and not one object's hooks in a row.
        Assert.Equal(["a:Start", "b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate"], Journal.Take());
    }

    [Fact]
    public void Start_waits_for_the_first_frame_the_component_is_enabled()
    {
        World.Clock.TimeScale = 0;
        var r = Add(Make("A"), "a");
        // Disabled before its first frame, so Start is still owed; the Clear below drops the
        // entries made by adding and disabling.
        r.Enabled = false;
        Journal.Clear();
        Host.Run(3);
        Assert.Empty(Journal.Take());

        r.Enabled = true;
        // Enabling calls OnEnable at once, while Start waits for the next frame.
        Assert.Equal(["a:OnEnable"], Journal.Take());
        Host.Frame();
        Assert.Equal(["a:Start", "a:Update", "a:LateUpdate"], Journal.Take());
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_when_the_object_is_activated()
    {
        World.Clock.TimeScale = 0;
        var parent = Make("P");
        var child = Make("C", parent.Transform);
        // The child's own active flag stays set; it is inactive only through its parent, which is
        // enough to hold back Awake.
        parent.SetActive(false);
        Add(child, "c", logUpdates: false);
        Host.Frame();
        Assert.Empty(Journal.Take());
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c:Awake", "c:OnEnable"], Journal.Take());
        Host.Frame();
        Assert.Equal(["c:Start"], Journal.Take());
    }

    [Fact]
    public void Copies_of_an_inactive_template_create_nothing_until_activated()
    {
        const string path = "Tests/InactiveTemplate";
        // The factory switches the root off before adding the recorders, so no Awake runs while
        // the template is built.
        Resources.RegisterTemplate(path, () =>
        {
            var root = new SceneObject("Root");
            root.SetActive(false);
            Add(root, "t");
            Add(Make("Child", root.Transform), "t-child");
            return root;
        });
        var template = Resources.LoadTemplate(path)!;
        Host.Frame();
        Assert.Empty(Journal.Take()); // building the template wakes nothing either

        var copy = EngineObject.Instantiate(template);
        // The copy inherits the inactive state, so even whole frames wake nothing.
        Host.Run(2);
        Assert.Empty(Journal.Take());
        Assert.Null(SceneObject.FindObjectOfType<Recorder>());

        copy.SetActive(true);
        // Activation goes down the tree parent first, and each object gets Awake and OnEnable
        // before the next one is reached. The ids were set on the template and came along with the
        // copy.
        Assert.Equal(["t:Awake", "t:OnEnable", "t-child:Awake", "t-child:OnEnable"], Journal.Take());
        Assert.Equal(2, SceneObject.FindObjectsOfType<Recorder>().Length);
        Assert.Equal("Root(Clone)", copy.Name);
        Assert.NotSame(template.GetComponent<Recorder>(), copy.GetComponent<Recorder>());
    }

    [Fact]
    public void Copies_of_an_active_template_wake_at_once_and_the_template_never_does()
    {
        const string path = "Tests/ActiveTemplate";
        Resources.RegisterTemplate(path, () => { var o = new SceneObject("T"); Add(o, "t"); return o; });
        var copy = EngineObject.Instantiate(Resources.LoadTemplate(path)!);
        Assert.Equal(["t:Awake", "t:OnEnable"], Journal.Take());
        Assert.True(copy.ActiveInHierarchy);
        // Even a search that includes inactive objects finds just the copy, so the template is not
        // part of the searched world.
        Assert.Single(SceneObject.FindObjectsOfType<Recorder>(includeInactive: true));
    }

    /// <summary>
    /// Lower numbers run first; a behaviour without the attribute falls between -10 and 10, as the
    /// test below shows.
    /// </summary>
    [ExecutionOrder(-10)] private sealed class Early : Recorder;
    [ExecutionOrder(10)] private sealed class Late : Recorder;

    [Fact]
    public void Execution_order_comes_before_creation_order()
    {
        World.Clock.TimeScale = 0;
        var o = Make("A");
        o.AddComponent<Late>().Id = "late";
        o.AddComponent<Recorder>().Id = "plain1";
        o.AddComponent<Early>().Id = "early";
        Make("B").AddComponent<Recorder>().Id = "plain2";
        Journal.Clear();
        Host.Frame();
        // Creation order is late, plain1, early, plain2. Sorting by execution order moves early
        // and late to the ends, and the two equal ones keep their creation order.
        var updates = Journal.Take().Where(e => e.EndsWith(":Update")).ToList();
        Assert.Equal(["early:Update", "plain1:Update", "plain2:Update", "late:Update"], updates);
    }

    private sealed class SpawnsInUpdate : Behaviour
    {
        public int Frames;
        protected override void Update()
        {
            // The counter makes this spawn once, in the first Update, however many frames follow.
            if (Frames++ == 0) { var r = SceneObject.AddComponent<Recorder>(); r.Id = "spawned"; }
        }
    }

    [Fact]
    public void A_component_added_during_update_starts_on_the_next_frame_before_its_update()
    {
        World.Clock.TimeScale = 0;
        Make("A").AddComponent<SpawnsInUpdate>();
        Host.Frame();
        // The spawned component wakes inside AddComponent, before its id is set, but gets no
        // Start, Update or LateUpdate in the frame that added it.
        Assert.Equal(["r:Awake", "r:OnEnable"], Journal.Take());
        Host.Frame();
        Assert.Equal(["spawned:Start", "spawned:Update", "spawned:LateUpdate"], Journal.Take());
    }

    private sealed class Quitter : Behaviour
    {
        protected override void OnApplicationQuit() => Journal.Add("quit");
        protected override void OnApplicationFocus(bool focused) => Journal.Add("focus:" + focused);
    }

    [Fact]
    public void Quit_and_focus_reach_live_behaviours_once()
    {
        Make("A").AddComponent<Quitter>();
        World.SetFocus(false);
        // Repeating the same focus state must not notify again.
        World.SetFocus(false);
        Application.Quit();
        Host.Frame();
        // Quit may be announced only once, so running it again after the frame adds no second
        // entry.
        World.RunQuit();
        Assert.Equal(["focus:False", "quit"], Journal.Take());
        Assert.Equal(0, Host.Run(5)); // the host stops once the game asked to quit
    }
    private sealed class Toggled : Behaviour
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void Switching_a_tree_of_objects_off_and_on_tells_every_behaviour_and_allocates_nothing()
    {
        World.Clock.TimeScale = 0;
        var root = Make("Root");
        var child = Make("Child", root.Transform);
        var leaf = Make("Leaf", child.Transform);
        var parts = new[] { root.AddComponent<Toggled>(), child.AddComponent<Toggled>(), child.AddComponent<Toggled>(), leaf.AddComponent<Toggled>() };
        Host.Frame();
        // Warm-up rounds, so that one-time allocations happen before the measurement starts.
        for (int i = 0; i < 3; i++) { root.SetActive(false); root.SetActive(true); }

        // The counter covers this thread only, and nothing but the switching may stand between the
        // two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
            // With the root active, this switches only the child and the leaf below it, not the
            // root's own behaviour.
            child.SetActive(false);
            child.SetActive(true);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Everything ends enabled, so each behaviour has one more enable than disables.
        Assert.All(parts, p => Assert.Equal(p.Enables - 1, p.Disables));
        // The root's behaviour has 1 enable from adding, 3 from the warm-up and 20 from the loop:
        // 24. Those on the child and leaf get 2 per loop round: 1 + 3 + 40 = 44.
        Assert.Equal([24, 44, 44, 44], parts.Select(p => p.Enables).ToArray());
        Assert.Equal(0, bytes);
    }

    private sealed class Torn : Behaviour
    {
        public int Destroys;
        protected override void OnDestroy() => Destroys++;
    }

    [Fact]
    public void Destroying_a_tree_of_objects_tears_every_part_down_and_allocates_nothing()
    {
        World.Clock.TimeScale = 0;
        // Builds root, child and two leaves, with two parts on the child and none on Leaf2, so the
        // teardown meets objects with several, one and no Torn components.
        Torn[] Tree(out SceneObject root)
        {
            root = Make("Root");
            var child = Make("Child", root.Transform);
            var leaf = Make("Leaf", child.Transform);
            Make("Leaf2", child.Transform);
            return [root.AddComponent<Torn>(), child.AddComponent<Torn>(), child.AddComponent<Torn>(), leaf.AddComponent<Torn>()];
        }
        var first = Tree(out var a);
        // Both trees exist before the measurement, so building them does not count.
        var second = Tree(out var b);
        Host.Frame();
        // The first teardown lends the world its copies; the second finds them.
        EngineObject.Destroy(a);
        Host.Frame();
        Host.Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        EngineObject.Destroy(b);
        Host.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Exactly one OnDestroy for each part, although parents and children go down together.
        Assert.All(first.Concat(second), p => Assert.Equal(1, p.Destroys));
        Assert.False(b.IsAlive());
        Assert.Equal(0, bytes);
    }
}
