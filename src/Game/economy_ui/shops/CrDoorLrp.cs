/*
 * Slides a door object between two set positions in a routine, with the state field deciding which
 * requests count. OpenDoor and CloseDoor ignore a request already met or under way; otherwise they
 * set the state, raise the start event and replace the running movement. Move reads the direction
 * from the state once, at its start, so the state must be set before Restart.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A door moved between its closed and open poses over game time; a movement sent back turns from where it stands.</summary>
public sealed class CrDoorLrp : Behaviour
{
    public enum State { Close = 0, Closing = 1, Open = 2, Opening = 3 }

    public float doorTime = 5f;
    public Transform? doorObj;
    public Vector3 ClosedPosition, OpenedPosition;
    public event Action? OnOpenStart, OnCloseStart;
    private Routine? DoorMovement;
    public State state = State.Close;

    public bool isOpen => state == State.Open;

    public void OpenDoor()
    {
        if (state is State.Open or State.Opening) return;
        state = State.Opening;
        OnOpenStart?.Invoke();
        Restart();
    }

    public void CloseDoor()
    {
        if (state is State.Close or State.Closing) return;
        state = State.Closing;
        OnCloseStart?.Invoke();
        // An inactive object gets no new movement, but the old one must still stop: it remembers
        // its own direction and would end by setting Open.
        if (SceneObject.ActiveInHierarchy) Restart();
        else if (DoorMovement is not null) { StopRoutine(DoorMovement); DoorMovement = null; }
    }

    public static float InverseLerp(Vector3 a, Vector3 b, Vector3 value)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        return len == 0f ? 0f : Vector3.Dot(value - a, ab) / len;
    }

    private void Restart()
    {
        if (DoorMovement is not null) StopRoutine(DoorMovement);
        DoorMovement = StartRoutine(Move());
    }

    private IEnumerator Move()
    {
        if (!doorObj.IsAlive()) yield break;
        bool opening = state == State.Opening;
        var start = doorObj.Position;
        var target = opening ? OpenedPosition : ClosedPosition;
        var from = opening ? ClosedPosition : OpenedPosition;
        float progress = Vector3.DistanceSquared(start, target) < 1e-8f ? 1f : InverseLerp(from, target, start);
        // Only the rest of the way is timed: a door sent back at 40% open has 60% of its closing
        // done, so 5 seconds become 2. At the target the time is 0 and the loop, with its
        // division, is skipped.
        float time = doorTime * (1f - Math.Min(progress, 1f));
        float elapsed = 0f;
        while (elapsed < time)
        {
            yield return null;
            elapsed += TmngrScr.TimeDeltaTime;
            if (doorObj.IsAlive()) doorObj.Position = Vector3.Lerp(start, target, Math.Clamp(elapsed / time, 0f, 1f));
        }
        if (doorObj.IsAlive()) doorObj.Position = target;
        state = opening ? State.Open : State.Close;
        DoorMovement = null;
    }
}
