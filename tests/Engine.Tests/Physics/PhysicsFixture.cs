/*
 * Provides the world that the physics tests run in and the listener components they attach.
 * PhysicsFixture wraps a Harness with frames of 0.02 s: its builders create scene objects with
 * colliders, and Step and Seconds advance the simulation. The listeners override the engine's
 * collision, trigger and joint callbacks and keep what they hear in public fields, which tests
 * read between steps. Disposing the fixture disposes the harness, so each test holds it in a using
 * declaration.
 */
using System.Numerics;
using Gritstone.Testing;

namespace Engine.Tests;

/// <summary>A tiny world stepped one physics step per tick; an error line not declared fails the test.</summary>
public sealed class PhysicsFixture : IDisposable
{
    public readonly Harness Harness = Harness.Build().FrameSeconds(0.02).Create();
    public World World => Harness.World;
    public FaultWatch Faults => Harness.Faults;

    public PhysicsWorld Physics => PhysicsWorld.Of(World);

    public void Step(int steps = 1) => Harness.Frames(steps);

    /// <summary>
    /// Rounded because the float division can land just under a whole number, and a bare cast would
    /// then lose a step. 1.5 s gives 75 steps.
    /// </summary>
    public void Seconds(float s) => Step((int)MathF.Round(s / 0.02f));

    public SceneObject Ground(bool mesh = false, float size = 200f)
    {
        var g = new SceneObject("Ground");
        if (mesh)
        {
            g.AddComponent<MeshCollider>().SharedMesh = Primitives.Plane(size, size, 4);
        }
        else
        {
            // Half the box's height of 1, so that its top face lies at y = 0 and a unit box rests
            // with its centre at 0.5.
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        }
        return g;
    }

    /// <summary>
    /// Has a collider but no Rigidbody, so it stays where it is put.
    /// </summary>
    public SceneObject StaticBox(Vector3 at, Vector3 size, int layer = 0, bool trigger = false, string name = "Box")
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return o;
    }

    public Rigidbody Body(Vector3 at, Vector3 size, float mass = 1f, string name = "Body")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public Rigidbody Capsule(Vector3 at, float radius = 0.3f, float height = 1.8f, string name = "Capsule")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 70f;
        return rb;
    }

    public void Dispose() => Harness.Dispose();
}

/// <summary>Records the physics callbacks it hears.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Holds texts in the order heard, such as "hit Ground" or "part Ground", named after the other
    /// collider.
    /// </summary>
    public readonly List<string> Events = [];
    /// <summary>
    /// Filled by enters only, so its indexes do not match those of Events.
    /// </summary>
    public readonly List<Collision> Collisions = [];
    /// <summary>
    /// Stays null until a joint breaks, which lets a test tell no break from a break at any force.
    /// </summary>
    public float? BrokenWith;

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    protected override void OnCollisionEnter(Collision c) { Events.Add("hit " + c.Collider.Name); Collisions.Add(c); }
    protected override void OnCollisionExit(Collision c) => Events.Add("part " + c.Collider.Name);
    protected override void OnJointBreak(float force) => BrokenWith = force;
}

/// <summary>
/// Counts in plain integers and allocates nothing in its callbacks, so it can listen while a test
/// measures allocations; Recorder builds a string for each event.
/// </summary>
public sealed class CollisionStayCounter : Behaviour
{
    public int Enters, Stays;
    protected override void OnCollisionEnter(Collision c) => Enters++;
    protected override void OnCollisionStay(Collision c) => Stays++;
}

public sealed class StayCounter : Behaviour
{
    public int Stays;
    protected override void OnTriggerStay(Collider other) => Stays++;
}

/// <summary>Sums the impulses its collisions report, entering and staying.</summary>
public sealed class ImpulseSum : Behaviour
{
    /// <summary>
    /// A vector sum: impulses in opposite directions cancel, so its length is the net push and not
    /// the total effort.
    /// </summary>
    public Vector3 Total;
    protected override void OnCollisionEnter(Collision c) => Total += c.Impulse;
    protected override void OnCollisionStay(Collision c) => Total += c.Impulse;
}
