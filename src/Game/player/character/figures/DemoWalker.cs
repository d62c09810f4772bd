/*
 * Keeps a character busy with random actions for a demo scene. Start hooks the navigation driver's
 * events; Update then waits until the walker is neither fallen, pausing nor travelling, and rolls
 * for the next action. Arrivals and actions push busyUntil forward, which paces the whole loop,
 * and the public counters record what happened.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A demo walker: walks or runs to random points, and now and then crouches, turns to look, or falls.</summary>
public sealed class DemoWalker : Behaviour
{
    public int Seed;
    public WalkersDirector? Director;
    public int Arrivals, Falls, Crouches, Looks;
    private Random rng = null!;
    private ImprovedAICharacterControl ai = null!;
    private CharAbout about = null!;
    private float busyUntil;
    private bool crouching;

    protected override void Start()
    {
        rng = new Random(Seed);
        about = GetComponent<CharAbout>()!;
        ai = about.AI!;
        ai.WasReachedTarget += OnArrived;
        ai.IsLookTargetAsSignal += () => Looks++;
        // A random delay of up to a second keeps walkers from all starting together.
        busyUntil = Clock.Time + (float)rng.NextDouble();
    }

    private void OnArrived()
    {
        Arrivals++;
        busyUntil = Clock.Time + 0.5f + (float)rng.NextDouble();
    }

    protected override void Update()
    {
        var nav = NavMesh.Data;
        if (nav is null || Director is null || about.MoveControl is not { } move || move.IsFallBack || Clock.Time < busyUntil) return;
        // This stands before the travel check, so a walker still on its way after the crouch pause
        // stands up and goes on.
        if (crouching)
        {
            move.IsCrouch = false;
            crouching = false;
        }
        if (ai.State == AIStateControl.Resumed) return;
        // Of ten equal rolls, 0 falls, 1 crouches, 2 looks, 3 to 5 walk and 6 to 9 run.
        int roll = rng.Next(10);
        if (roll == 0)
        {
            Falls++;
            about.Character!.FallBackAndGetUp();
            busyUntil = Clock.Time + 4f;
        }
        else if (roll == 1)
        {
            Crouches++;
            move.IsCrouch = true;
            crouching = true;
            ai.TypeMove = MovementType.Walk;
            ai.SetTarget(Near(nav, 4f));
            busyUntil = Clock.Time + 3f;
        }
        else if (roll == 2)
        {
            var look = new SceneObject("look").Transform;
            look.Position = Transform.Position + MathX.Euler(0f, rng.Next(0, 360), 0f).Rotate(Vector3.UnitZ) * 3f;
            ai.LookAtTarget(look);
            // The mark outlives the 1.5 second pause, then removes itself so that looks don't pile
            // up objects.
            Destroy(look.SceneObject, 4f);
            busyUntil = Clock.Time + 1.5f;
        }
        else
        {
            ai.TypeMove = roll < 6 ? MovementType.Walk : MovementType.Run;
            ai.SetTarget(Director.RandomPoint(rng, nav, Director.Radius));
        }
    }

    private Vector3 Near(NavMeshData nav, float radius)
    {
        // Tries 20 points in a square round the walker, up to 4 metres off on each axis for a
        // radius of 4, and settles for its own position if none is walkable.
        for (int k = 0; k < 20; k++)
        {
            var p = Transform.Position + new Vector3((float)rng.NextDouble() * 2 - 1, 0f, (float)rng.NextDouble() * 2 - 1) * radius;
            if (nav.IsWalkable(p)) return p;
        }
        return Transform.Position;
    }
}
