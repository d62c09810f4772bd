using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

public sealed partial class PhysicsWorld
{
    // The static bodies of a scene still being built, made on a worker while the loading goes on, so that its
    // activation only registers them (the city has thousands). The worker has the library's world to itself: it
    // starts only while nothing in this world is live, and every way in (a flush, a step with anything to move,
    // a query, the disposal) waits for it first.
    private sealed class PreparedStatic(Collider collider, Vector3 position, Quaternion rotation, Vector3 scale, int version, int shapeVersion, Mesh? mesh)
    {
        public readonly Collider Collider = collider;
        public readonly Vector3 Position = position, Scale = scale;
        public readonly Quaternion Rotation = rotation;
        public readonly int Version = version, ShapeVersion = shapeVersion;
        // A mesh collider's triangles, and the version of them its shapes were made of.
        public readonly Mesh? Mesh = mesh;
        public readonly int MeshVersion = mesh?.Version ?? 0;
        public JBody? Body;
        public RigidBodyShape[] Shapes = [];
        public string? Error;
    }

    private Task<PreparedStatic[]>? preparing;
    private readonly Dictionary<Collider, PreparedStatic> prepared = new(ReferenceEqualityComparer.Instance);
    private bool dropPrepared;

    /// <summary>
    /// Starts making the bodies of the static colliders of <paramref name="scene"/>, a scene being built, on a worker;
    /// each one whose pose and shape are unchanged when it goes live takes its body as it is. Does nothing while
    /// anything in this world is live or another scene is being prepared.
    /// </summary>
    public static void PrepareStatics(Scene scene) => Of(scene.world).Prepare(scene);

    private void Prepare(Scene scene)
    {
        if (preparing is not null || prepared.Count > 0 || scene.live || !NothingLive()) return;
        var list = new List<PreparedStatic>();
        foreach (var root in scene.GetRootObjects())
            foreach (var c in root.GetComponentsInChildren<Collider>())
            {
                // Shapes made from the collider's own numbers, or a mesh's: the worker reads nothing else.
                if (c is not (BoxCollider or SphereCollider or CapsuleCollider or MeshCollider) || !c.Enabled || c.IsTrigger || c.state is not null) continue;
                if (c.SceneObject.GetComponentInParent<Rigidbody>(true) is not null) continue;
                var t = c.Transform;
                list.Add(new PreparedStatic(c, t.Position, t.Rotation, t.LossyScale, t.Version, c.shapeVersion, c is MeshCollider mc ? mc.ShapeMesh : null));
            }
        if (list.Count == 0) return;
        var items = list.ToArray();
        preparing = Task.Run(() => MakePrepared(items));
    }

    private PreparedStatic[] MakePrepared(PreparedStatic[] items)
    {
        var shapes = new List<RigidBodyShape>();
        foreach (var p in items)
        {
            shapes.Clear();
            if (p.Collider is MeshCollider mc) p.Error = mc.MakeShapes(p.Mesh, shapes, Vector3.Zero, Quaternion.Identity, p.Scale);
            else p.Collider.BuildShapes(shapes, Vector3.Zero, Quaternion.Identity, p.Scale);
            if (shapes.Count == 0) continue;
            var b = jw.CreateRigidBody();
            b.Tag = p.Collider;
            b.Position = p.Position;
            b.Orientation = p.Rotation;
            b.MotionType = MotionType.Static;
            b.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            p.Shapes = shapes.ToArray();
            p.Body = b;
        }
        return items;
    }

    /// <summary>Whether bodies are being made, or wait, for a scene being built.</summary>
    internal bool HasPrepared => preparing is not null || prepared.Count > 0;

    private bool NothingLive() => !dirty && listed.Count == 0 && bodies.Count == 0 && joints.Count == 0 && wheels.Count == 0;

    /// <summary>
    /// Whether a step can be left out while bodies are made or wait for their scene: there is nothing it would move. Left
    /// out whether the worker has finished or not, so the library's world sees the same steps however long it took.
    /// </summary>
    private bool StepWaitsForNothing() => HasPrepared && NothingLive();

    private void EndPreparing()
    {
        var task = preparing!;
        preparing = null;
        PreparedStatic[] items;
        try { items = task.Result; }
        catch (AggregateException e)
        {
            // The colliders go live the ordinary way; what the worker made before it failed stays out of every query.
            Log.Exception(e.InnerException ?? e);
            return;
        }
        foreach (var p in items) if (p.Body is not null || p.Error is not null) prepared[p.Collider] = p;
    }

    /// <summary>The prepared body of a collider going live, when its pose and shape are still what they were.</summary>
    private bool TakePrepared(Collider c, ColliderState s)
    {
        if (!prepared.Remove(c, out var p)) return false;
        var t = c.Transform;
        if (p.Version != t.Version || p.ShapeVersion != c.shapeVersion || c.IsTrigger
            || (c is MeshCollider mc && (!ReferenceEquals(mc.ShapeMesh, p.Mesh) || p.Mesh is { } m && m.Version != p.MeshVersion)))
        {
            if (p.Body is { } stale) jw.Remove(stale);
            return false;
        }
        s.layer = c.SceneObject.Layer;
        s.lastVersion = t.Version;
        if (p.Error is { } error) ((MeshCollider)c).Report(error);
        if (p.Body is not { } b) return true;
        s.ownBody = b;
        foreach (var sh in p.Shapes) Register(sh, c, s, 0);
        return true;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (preparing is not null || prepared.Count > 0) dropPrepared = true;
    }

    /// <summary>After the first flush since a scene went live: the prepared colliders that did not go live with it.</summary>
    private void DropPrepared()
    {
        dropPrepared = false;
        foreach (var p in prepared.Values) if (p.Body is { } b) jw.Remove(b);
        prepared.Clear();
    }
}
