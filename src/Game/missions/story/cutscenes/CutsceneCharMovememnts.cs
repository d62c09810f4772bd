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
            var agent = w.Driver.Agent;
            if (agent is not null && (agent.HasPath || agent.PathPending)) continue;
            var d = w.Driver.Transform.Position - w.Goal;
            if (d.X * d.X + d.Z * d.Z > ArriveDistance * ArriveDistance) continue;
            w.Driver.Stop();
            w.Reached();
        }
    }

    /// <summary>A walk whose action waits for the runner's arrival; it runs once, whichever way the arrival is seen.</summary>
    private sealed class Arrival(CutsceneCharMovememnts list, ImprovedAICharacterControl driver, Vector3 goal, Action action)
    {
        public ImprovedAICharacterControl Driver => driver;
        public Vector3 Goal => goal;

        public void Reached()
        {
            driver.WasReachedTarget -= Reached;
            if (!list.waiting.Remove(this)) return;
            action();
        }
    }
}
