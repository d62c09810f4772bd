/*
 * Covers the identity and lifetime of objects and components: when destruction takes effect, how
 * destroyed ones compare with null, how searches treat inactive objects, which methods messages
 * can reach and what a copy owns. The tests rest on the engine's own equality: a destroyed object
 * equals null although the reference still points to a readable instance. Destroy waits for the
 * end of a frame, so those tests run the host before checking, while DestroyImmediate needs no
 * frame.
 */
namespace Engine.Tests.Core;

public class ObjectTests : WorldTest
{
    private sealed class Holder : Behaviour
    {
        public int Score = 7;
        public string Label = "kept";
    }

    private sealed class Other : Behaviour;

    [Fact]
    public void A_destroyed_object_reads_as_null_but_its_plain_fields_stay_readable()
    {
        var o = Make("A");
        var h = o.AddComponent<Holder>();
        EngineObject.Destroy(o);
        Assert.True(o != null && h); // still alive until the end of the frame
        Host.Frame();

        Assert.True(o == null);
        Assert.True(h == null);
        Assert.False(h);
        Assert.False((bool)o);
        // Equals must agree with the == operator; the call works because the managed instance
        // still exists.
        Assert.True(h!.Equals(null));
        Assert.Equal(7, h!.Score);
        Assert.Equal("kept", h!.Label);
        Assert.Null(SceneObject.Find("A"));
    }

    [Fact]
    public void A_removed_component_reads_as_null_and_leaves_its_object()
    {
        var o = Make("A");
        var h = o.AddComponent<Holder>();
        EngineObject.Destroy(h);
        Host.Frame();
        Assert.True(h == null);
        Assert.Null(o.GetComponent<Holder>());
        // Only the component went; its object stays alive.
        Assert.True(o);
        Assert.Equal(7, h!.Score);
    }

    private sealed class DestroysInUpdate : Behaviour
    {
        public SceneObject? Target;
        public bool SeenInLateUpdate;
        protected override void Update() => Destroy(Target);
        /// <summary>
        /// The comparison asks whether the target is still alive, not whether the field is set, so
        /// it tells if Update's Destroy has already taken effect.
        /// </summary>
        protected override void LateUpdate() => SeenInLateUpdate = Target != null;
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var victim = Make("Victim");
        var d = Make("D").AddComponent<DestroysInUpdate>();
        d.Target = victim;
        Host.Frame();
        Assert.True(d.SeenInLateUpdate);
        Assert.True(victim == null);
    }

    [Fact]
    public void Destroy_with_a_delay_counts_game_seconds()
    {
        var o = Make("A");
        EngineObject.Destroy(o, 0.5f);
        // At 60 frames a second, 29 frames are about 0.483 s, short of the 0.5 s delay; two more
        // make about 0.517 s. The margin on both sides keeps rounding out of the result.
        Host.Run(29);
        Assert.True(o);
        Host.Run(2);
        Assert.False(o);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        var p = Make("P");
        var c = Make("C", p.Transform);
        c.AddComponent<Recorder>().Id = "c";
        Journal.Clear();
        EngineObject.DestroyImmediate(p);
        Assert.True(c == null);
        // No frame has run, so both hooks come from the call itself.
        Assert.Equal(["c:OnDisable", "c:OnDestroy"], Journal.Take());
    }

    [Fact]
    public void Instance_ids_are_unique_across_objects_components_and_copies()
    {
        var a = Make("A");
        a.AddComponent<Holder>();
        Make("B", a.Transform);
        var copy = EngineObject.Instantiate(a);
        // Gathers components and scene objects of both trees into one list, since they draw their
        // ids from the same space.
        var ids = new[] { a, copy }
            .SelectMany(o => o.GetComponentsInChildren<Component>(true).Cast<EngineObject>()
                .Concat(o.GetComponentsInChildren<Transform>(true).Select(t => (EngineObject)t.SceneObject)))
            .Select(e => e.InstanceId).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // Each tree has 2 transforms, 1 Holder and 2 scene objects, which makes 5; original and
        // copy make 10. The count guards against a query that finds too little and passes the
        // uniqueness check trivially.
        Assert.Equal(10, ids.Count);
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_copied_hierarchy()
    {
        var root = Make("Root");
        var child = Make("Child", root.Transform);
        var d = root.AddComponent<DestroysInUpdate>();
        d.Target = child;
        var copy = EngineObject.Instantiate(root);
        var copied = copy.GetComponent<DestroysInUpdate>()!;
        // The copy's field must point to the copy's own child, not to the child of the source.
        Assert.Same(copy.Transform.Find("Child")!.SceneObject, copied.Target);
    }

    [Fact]
    public void Find_by_name_path_tag_and_type_sees_active_objects_only()
    {
        var canvas = Make("Canvas");
        var panel = Make("Panel", canvas.Transform);
        var button = Make("Button", panel.Transform);
        button.Tag = "Player";
        button.AddComponent<Holder>();
        var hidden = Make("Hidden");
        hidden.AddComponent<Other>();
        hidden.Tag = "Player";
        hidden.SetActive(false);

        Assert.Same(button, SceneObject.Find("Button"));
        Assert.Same(button, SceneObject.Find("Canvas/Panel/Button"));
        Assert.Same(button, SceneObject.Find("/Canvas/Panel/Button"));
        Assert.Null(SceneObject.Find("Panel/Button")); // a path starts at a root
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Same(button, SceneObject.FindWithTag("Player"));
        Assert.Single(SceneObject.FindAllWithTag("Player"));
        Assert.NotNull(SceneObject.FindObjectOfType<Holder>());
        Assert.Null(SceneObject.FindObjectOfType<Other>());
        Assert.NotNull(SceneObject.FindObjectOfType<Other>(includeInactive: true));

        // The button's own flag is untouched; an inactive ancestor alone hides it from these
        // searches.
        panel.SetActive(false);
        Assert.Null(SceneObject.Find("Canvas/Panel/Button"));
        Assert.Null(SceneObject.FindWithTag("Player"));
    }

    [Fact]
    public void Children_by_name_and_path()
    {
        var root = Make("Root");
        var a = Make("A", root.Transform);
        var b = Make("B", a.Transform);
        Assert.Same(a.Transform, root.Transform.Find("A"));
        Assert.Same(b.Transform, root.Transform.Find("A/B"));
        // Find takes a direct child's name or a path from this transform; only FindDeep looks
        // further down by name alone.
        Assert.Null(root.Transform.Find("B"));
        Assert.Same(b.Transform, root.Transform.FindDeep("B"));
        Assert.Equal(1, root.Transform.ChildCount);
    }

    [Fact]
    public void Components_in_children_and_parents_include_inactive_only_when_asked()
    {
        var root = Make("Root");
        var mid = Make("Mid", root.Transform);
        var leaf = Make("Leaf", mid.Transform);
        var midHolder = mid.AddComponent<Holder>();
        var leafOther = leaf.AddComponent<Other>();
        // This makes the leaf inactive too, through its parent, so both search directions have
        // something to skip.
        mid.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Other>());
        Assert.Same(leafOther, root.GetComponentInChildren<Other>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Other>());
        Assert.Single(root.GetComponentsInChildren<Other>(true));
        Assert.Null(leaf.GetComponentInParent<Holder>());
        Assert.Same(midHolder, leaf.GetComponentInParent<Holder>(includeInactive: true));

        mid.SetActive(true);
        Assert.Same(leafOther, root.GetComponentInChildren<Other>());
        Assert.Same(midHolder, leaf.GetComponentInParent<Holder>());
        // The upward search must not descend to the Holder on Mid.
        Assert.Null(root.GetComponentInParent<Holder>());
        // The search begins with the object itself, so a leaf finds its own component.
        Assert.Same(leafOther, leaf.GetComponentInChildren<Other>());
    }

    private sealed class Receiver : Behaviour
    {
        /// <summary>
        /// The attribute is what opens a method to SendMessage; being private does not matter, and
        /// NotAReceiver is public yet unreachable.
        /// </summary>
        [MessageReceiver] private void Ping() => Journal.Add("ping");
        [MessageReceiver] private void Say(string text) => Journal.Add("say:" + text);
        public void NotAReceiver() => Journal.Add("leak");
    }

    [Fact]
    public void SendMessage_reaches_only_declared_receivers()
    {
        var o = Make("A");
        o.AddComponent<Receiver>();
        Assert.True(o.SendMessage("Ping"));
        Assert.True(o.SendMessage("Say", "hi"));
        Assert.False(o.SendMessage("NotAReceiver"));
        // Destroy is a method that behaviours inherit, so its name alone must not make it callable
        // by message.
        Assert.False(o.SendMessage("Destroy"));
        Assert.False(o.SendMessage("Nothing"));
        Assert.Equal(["ping", "say:hi"], Journal.Take());
    }
    /// <summary>
    /// Serializable marks this as data owned by its component: each copy gets its own instance,
    /// including the list inside, and Muzzle is remapped.
    /// </summary>
    [Serializable]
    public sealed class Tuning
    {
        public int Health = 100;
        public List<int> Gears = [1, 2];
        public SceneObject? Muzzle;
    }

    /// <summary>
    /// Has no Serializable attribute, so copies keep the same instance.
    /// </summary>
    public sealed class SharedCatalog
    {
        public int Entries = 3;
    }

    private sealed class Car : Behaviour
    {
        public Tuning Tuning = new();
        public Tuning[] Spares = [new()];
        public SharedCatalog Catalog = new();
    }

    [Fact]
    public void Copies_own_their_serializable_data_and_share_other_references()
    {
        var template = Make("Car");
        var muzzle = Make("Muzzle", template.Transform);
        var car = template.AddComponent<Car>();
        car.Tuning.Muzzle = muzzle;

        var a = EngineObject.Instantiate(template).GetComponent<Car>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Car>()!;
        // Changes a plain field, a nested list and an array element on one copy; any sharing would
        // show in the other copy or the template.
        a.Tuning.Health = 5;
        a.Tuning.Gears.Add(3);
        a.Spares[0].Health = 7;

        Assert.Equal(100, b.Tuning.Health);
        Assert.Equal(100, car.Tuning.Health);
        Assert.Equal([1, 2], b.Tuning.Gears);
        Assert.Equal(100, b.Spares[0].Health);
        Assert.Same(a.Transform.Find("Muzzle")!.SceneObject, a.Tuning.Muzzle);
        Assert.Same(car.Catalog, a.Catalog); // not owned data: shared, as documented
    }
}
