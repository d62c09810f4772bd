using System.Numerics;
using Engine;

namespace Game;

/// <summary>An actor's recorded moves, run one at a time through the actor's navigation driver.</summary>
public sealed class CutsceneCharMovememnts
{
    public CharAbout? runner;
    public List<CharMovement> movements = [];
    public int nextMovement;

    public bool isFinished => nextMovement >= movements.Count;

    /// <summary>
    /// How near its goal a runner the driver walks without a planned way counts as arrived. Off the navigation mesh (the
    /// roads) the driver heads straight for the goal and leaves the arrival to whoever sent it, so the list judges it.
    /// </summary>
    public const float ArriveDistance = 0.5f;

    /// <summary>How near its goal a runner without a planned way must have come before going away from it counts as arriving.</summary>
    public const float PassDistance = 2f;

    /// <summary>
    /// How long a runner standing within <see cref="PassDistance"/> of its goal, held there by what is in its way (a car,
    /// a wall, another actor), may stand before it counts as arrived: with long frames such a runner never gets the
    /// last metre.
    /// </summary>
    public const float HeldSeconds = 1f;

    private readonly List<Arrival> waiting = [];

    /// <summary>
    /// Runs the next move; <paramref name="action"/> runs when the actor arrives, or at once for a standing move.
    /// A list that has run out reports it and never runs the action, so the step waiting on it does not end.
    /// </summary>
    public void DoMovement(Action? action)
    {
        string name = runner ? runner!.SceneObject.Name : "an actor";
        if (isFinished)
        {
            EditorDebugError.AnyError(typeof(CutsceneCharMovememnts), name + " have no more recorded movements!", false);
            return;
        }
        var move = movements[nextMovement];
        // Moved on before anything runs: a standing move's action may start the next step, which runs this list again.
        nextMovement++;
        var ai = runner ? runner!.AI : null;
        if (!ai)
        {
            // No driver to walk it: the move is taken as a standing one, so the cutscene goes on.
            EditorDebugError.ComponentIsNull(typeof(CutsceneCharMovememnts), typeof(ImprovedAICharacterControl), false);
            action?.Invoke();
            return;
        }
        ai!.TypeMove = move.movementType;
        if (move.start != null)
        {
            runner!.TF.SetPositionAndRotation(move.start.Position, move.start.Rotation);
            ai.Agent?.Warp(move.start.Position);
        }
        else move.start = runner!.TF;
        if (move.end == null) ai.TypeMove = MovementType.Idle;
        if (ai.TypeMove != MovementType.Idle)
        {
            ai.SetTarget(move.end!.Position);
            if (action is not null)
            {
                var arrival = new Arrival(this, ai, move.end.Position, action);
                waiting.Add(arrival);
                ai.WasReachedTarget += arrival.Reached;
            }
            return;
        }
        action?.Invoke();
    }

    /// <summary>Ends the walks of a runner that has come within <see cref="ArriveDistance"/> of its goal without a planned way.</summary>
    public void CheckArrival()
    {
        for (int i = waiting.Count - 1; i >= 0 && i < waiting.Count; i--)
        {
            var w = waiting[i];
            if (!w.Driver)
            {
                waiting.RemoveAt(i);
                continue;
            }
            var here = w.Driver.Transform.Position;
            var from = w.Last ?? here;
            w.Last = here;
            if (!ArrivedOffMesh(w.Driver, w.Goal, from) && !w.Passed(here, from, Clock.DeltaTime)) continue;
            w.Driver.Stop();
            w.Reached();
        }
    }

    /// <summary>
    /// Whether a runner walked without a planned way (off the navigation mesh) has come within <see cref="ArriveDistance"/>
    /// of its goal on its way from <paramref name="from"/> (where it stood when last judged) to where it is: a long frame
    /// (a slow machine) carries a runner past the goal in one step, and judged only where it lands it circles the goal.
    /// </summary>
    public static bool ArrivedOffMesh(ImprovedAICharacterControl driver, Vector3 goal, Vector3 from)
    {
        var agent = driver.Agent;
        if (agent is not null && (agent.HasPath || agent.PathPending)) return false;
        var here = driver.Transform.Position;
        var a = new Vector2(from.X, from.Z);
        var step = new Vector2(here.X, here.Z) - a;
        var g = new Vector2(goal.X, goal.Z);
        float len2 = step.LengthSquared();
        float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(g - a, step) / len2, 0f, 1f) : 1f;
        return Vector2.DistanceSquared(a + step * t, g) <= ArriveDistance * ArriveDistance;
    }

    /// <summary>A walk whose action waits for the runner's arrival; it runs once, whichever way the arrival is seen.</summary>
    private sealed class Arrival(CutsceneCharMovememnts list, ImprovedAICharacterControl driver, Vector3 goal, Action action)
    {
        public ImprovedAICharacterControl Driver => driver;

        /// <summary>Where the runner stood when the arrival was last judged.</summary>
        public Vector3? Last;

        private float nearest = float.MaxValue;

        /// <summary>
        /// Whether a runner that came within <see cref="PassDistance"/> of the goal is now going away from it: with long
        /// frames a runner's steps overshoot and it circles the goal instead of reaching it.
        /// </summary>
        public bool Passed(Vector3 here, Vector3 from, float dt)
        {
            var d = here - goal;
            float dist = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            bool away = nearest <= PassDistance && dist > nearest + 0.05f;
            var moved = here - from;
            bool standing = moved.X * moved.X + moved.Z * moved.Z <= StandingSpeed * StandingSpeed * dt * dt;
            held = dist <= PassDistance && standing ? held + dt : 0f;
            nearest = MathF.Min(nearest, dist);
            return away || held >= HeldSeconds;
        }

        private float held;
        private const float StandingSpeed = 0.2f;
        public Vector3 Goal => goal;

        public void Reached()
        {
            driver.WasReachedTarget -= Reached;
            if (!list.waiting.Remove(this)) return;
            action();
        }
    }
}
