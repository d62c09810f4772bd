/*
 * OpenDoor and CloseDoor set the state, raise the start event and restart the single Move routine,
 * which carries doorObj from its present pose to that of doorOpened or doorClosed and then settles
 * the state. The state has to be set before Move starts, because Move reads its direction from it.
 * InverseLerp measures how far a door is already on its way.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A door moved between its closed and open poses (world position, world rotation, local scale) over game
/// time; a movement sent back turns from where it stands and takes only the part of the time that is left.</summary>
public sealed class CrDoorLrp : Behaviour
{
    public enum State { Close = 0, Closing = 1, Open = 2, Opening = 3 }

    public float doorTime = 5f;
    public AnimationCurve doorCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Transform? doorObj;
    public Transform? doorClosed, doorOpened;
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
        if (SceneObject.ActiveInHierarchy) Restart();
        else if (DoorMovement is not null) { StopRoutine(DoorMovement); DoorMovement = null; }
    }

    /// <summary>
    /// Projects value onto the line from a to b: 0 at a, 1 at b, and not clamped, so points past
    /// the ends go below 0 or above 1. Equal ends give 0 instead of a division by zero.
    /// </summary>
    public static float InverseLerp(Vector3 a, Vector3 b, Vector3 value)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        return len == 0f ? 0f : Vector3.Dot(value - a, ab) / len;
    }

    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
    /// <summary>
    /// The absolute value is needed because a quaternion and its negative are the same rotation.
    /// </summary>
    private static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.999999f;

    private void Restart()
    {
        if (DoorMovement is not null) StopRoutine(DoorMovement);
        DoorMovement = StartRoutine(Move());
    }

    private IEnumerator Move()
    {
        if (!doorObj.IsAlive() || !doorClosed.IsAlive() || !doorOpened.IsAlive()) yield break;
        bool opening = state == State.Opening;
        var startPos = doorObj.Position;
        var startScale = doorObj.LocalScale;
        var startRot = doorObj.Rotation;
        var to = opening ? doorOpened : doorClosed;
        var from = opening ? doorClosed : doorOpened;
        var targetPos = to.Position;
        var targetScale = to.LocalScale;
        var targetRot = to.Rotation;
        bool movePos = !Same(startPos, targetPos), moveScale = !Same(startScale, targetScale), moveRot = !Same(startRot, targetRot);
        // The rotation's progress is not measured: a door that differs only in rotation is there at once.
        float posProgress = movePos ? InverseLerp(from.Position, targetPos, startPos) : 1f;
        float scaleProgress = moveScale ? InverseLerp(from.LocalScale, targetScale, startScale) : 1f;
        // The part that is furthest behind sets the time. With doorTime 5, a position already 0.4
        // of the way to the new target and an unchanged scale, it is 5 * (1 - 0.4) = 3.
        float time = doorTime * (1f - Math.Min(Math.Min(posProgress, 1f), Math.Min(scaleProgress, 1f)));
        float elapsed = 0f;
        while (elapsed < time)
        {
            yield return null;
            elapsed += TmngrScr.TimeDeltaTime;
            if (elapsed >= time || !doorObj.IsAlive()) break;
            float t = Math.Clamp(doorCurve.Evaluate(elapsed / time), 0f, 1f);
            if (movePos) doorObj.Position = Vector3.Lerp(startPos, targetPos, t);
            if (moveRot) doorObj.Rotation = Quaternion.Slerp(startRot, targetRot, t);
            if (moveScale) doorObj.LocalScale = Vector3.Lerp(startScale, targetScale, t);
        }
        // The exact pose is set at the end, so the door lands on it even when the time was zero or
        // the curve does not finish at 1.
        if (doorObj.IsAlive())
        {
            doorObj.Position = targetPos;
            doorObj.Rotation = targetRot;
            doorObj.LocalScale = targetScale;
        }
        state = opening ? State.Open : State.Close;
        DoorMovement = null;
    }
}
