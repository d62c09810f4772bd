using System.Numerics;

namespace Engine;

/// <summary>
/// The devices as of this frame. A feeder (the window backend, or a test) calls <see cref="BeginFrame"/>
/// then sets keys, mouse and fingers before the world's tick; phases and key edges come from the difference.
/// </summary>
public static class Input
{
    private sealed class State
    {
        public readonly HashSet<KeyCode> held = [], heldBefore = [], pressed = [];
        public readonly List<Touch> touches = [];
        public Vector2 mousePosition, mouseDelta;
        public float wheel;
    }

    private static readonly WorldStatic<State> state = new(() => new State());
    private static readonly WorldStatic<Func<Vector2?>?> rightDragAnchor = new();
    private static State S => state.Value;
    private static HashSet<KeyCode> held => S.held;
    private static HashSet<KeyCode> heldBefore => S.heldBefore;
    private static List<Touch> touches => S.touches;

    public static Vector2 MousePosition => S.mousePosition;
    public static Vector2 MouseDelta => S.mouseDelta;
    /// <summary>Wheel notches this frame (up positive).</summary>
    public static float MouseScrollDelta => S.wheel;

    /// <summary>The finger id the desktop gives the right-button drag.</summary>
    public const int VirtualFingerId = 1;

    /// <summary>Where a right-button drag puts its virtual finger down (the look pad's centre); null puts it under the mouse.</summary>
    public static Func<Vector2?>? RightDragAnchor { get => rightDragAnchor.Value; set => rightDragAnchor.Value = value; }

    public static int TouchCount => touches.Count;
    public static IReadOnlyList<Touch> Touches => touches;
    public static Touch GetTouch(int index) => touches[index];

    public static bool GetKey(KeyCode k) => held.Contains(k);
    public static bool GetKeyDown(KeyCode k) => S.pressed.Contains(k) || (held.Contains(k) && !heldBefore.Contains(k));
    public static bool GetKeyUp(KeyCode k) => !held.Contains(k) && heldBefore.Contains(k);
    public static bool GetMouseButton(int b) => GetKey(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonDown(int b) => GetKeyDown(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonUp(int b) => GetKeyUp(KeyCode.Mouse0 + b);
    public static bool AnyKey => held.Count > 0;

    /// <summary>-1..1: "Horizontal" (A/D, arrows), "Vertical" (S/W, arrows), "Mouse X", "Mouse Y", "Mouse ScrollWheel".</summary>
    public static float GetAxis(string name) => name switch
    {
        "Horizontal" => Pair(KeyCode.D, KeyCode.RightArrow) - Pair(KeyCode.A, KeyCode.LeftArrow),
        "Vertical" => Pair(KeyCode.W, KeyCode.UpArrow) - Pair(KeyCode.S, KeyCode.DownArrow),
        "Mouse X" => S.mouseDelta.X * 0.1f,
        "Mouse Y" => S.mouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => S.wheel * 0.1f,
        _ => 0f,
    };

    public static float GetAxisRaw(string name) => GetAxis(name);

    private static float Pair(KeyCode a, KeyCode b) => held.Contains(a) || held.Contains(b) ? 1f : 0f;

    /// <summary>Starts a new frame of device state: key edges and finger phases are measured from here.</summary>
    public static void BeginFrame()
    {
        var s = S;
        s.heldBefore.Clear();
        s.heldBefore.UnionWith(s.held);
        s.pressed.Clear();
        s.wheel = 0;
        s.mouseDelta = Vector2.Zero;
        // Ended fingers leave the list; the rest stay stationary until told otherwise.
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) touches.RemoveAt(i);
            else touches[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
    }

    public static void SetKey(KeyCode k, bool down)
    {
        if (down) held.Add(k); else held.Remove(k);
    }

    public static void SetMouse(Vector2 position, float wheelDelta = 0)
    {
        var s = S;
        s.mouseDelta = position - s.mousePosition;
        s.mousePosition = position;
        s.wheel += wheelDelta;
    }

    /// <summary>
    /// A press the device queued since the last frame. It is this frame's key-down even when the key was let go (or
    /// let go and pressed again) within the frame, which the held state alone misses; the key counts as held for this
    /// frame, so its release shows as a key-up the next. Call it after this frame's <see cref="SetKey"/>s.
    /// </summary>
    public static void PressKey(KeyCode k)
    {
        var s = S;
        s.pressed.Add(k);
        s.held.Add(k);
    }

    /// <summary>Puts a finger down or moves it (Began, then Moved or Stationary).</summary>
    public static void SetFinger(int id, Vector2 position)
    {
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId != id) continue;
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            var d = position - t.Position;
            var phase = t.Phase == TouchPhase.Began ? TouchPhase.Began : d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches[i] = new Touch(id, position, phase, d);
            return;
        }
        touches.Add(new Touch(id, position, TouchPhase.Began));
    }

    /// <summary>Lifts a finger: it is listed once more with phase Ended.</summary>
    public static void ReleaseFinger(int id, bool canceled = false)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == id && touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                touches[i] = touches[i] with { Phase = canceled ? TouchPhase.Canceled : TouchPhase.Ended, DeltaPosition = Vector2.Zero };
    }

    public static bool IsFingerDown(int id) { foreach (var t in touches) if (t.FingerId == id && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true; return false; }

    /// <summary>Forgets everything (tests, and the window losing focus lifts all fingers through the feeder).</summary>
    public static void Reset()
    {
        var s = S;
        s.held.Clear(); s.heldBefore.Clear(); s.pressed.Clear(); s.touches.Clear();
        s.mousePosition = s.mouseDelta = Vector2.Zero; s.wheel = 0;
    }
}
