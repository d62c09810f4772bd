using System.Numerics;

namespace Engine;

/// <summary>
/// Feeds the touches of each frame to the canvases: a press goes to the first down handler above the topmost
/// hit graphic; the release goes to the object that took the press, wherever the finger is; a click follows
/// when the release lands on the same click handler. Each finger is its own pointer.
/// </summary>
public sealed class EventSystem
{
    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly World world;

    /// <summary>Movement in pixels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    public bool Enabled { get; set; } = true;

    private EventSystem(World w)
    {
        world = w;
        w.InputPhase += Process;
    }

    public static EventSystem? Current => World.Current?.Services.Get<EventSystem>();

    public static EventSystem Ensure()
    {
        var w = World.Require();
        var es = w.Services.Get<EventSystem>();
        if (es is null) { es = new EventSystem(w); w.Services.Set(es); }
        return es;
    }

    /// <summary>Whether a pointer is over any raycast graphic.</summary>
    public bool IsPointerOverGameObject(int pointerId) =>
        pointers.TryGetValue(pointerId, out var p) && p.PointerCurrentRaycast is not null;

    /// <summary>The topmost raycast graphic at a screen point, across all screen-space canvases.</summary>
    public static Graphic? RaycastTop(Vector2 screen)
    {
        // Buffers taken while in use, so a nested call gets its own.
        var canvases = raycastCanvases ?? [];
        var list = raycastGraphics ?? [];
        raycastCanvases = null;
        raycastGraphics = null;
        try
        {
            Canvas.ActiveRootsInOrder(canvases);
            for (int ci = canvases.Count - 1; ci >= 0; ci--)
            {
                var c = canvases[ci];
                if (!c.IsScreenSpace) continue;
                list.Clear();
                c.CollectGraphics(list);
                for (int i = list.Count - 1; i >= 0; i--)
                    if (list[i].RaycastTarget && list[i].Hit(screen)) return list[i];
            }
            return null;
        }
        finally
        {
            canvases.Clear();
            list.Clear();
            raycastCanvases = canvases;
            raycastGraphics = list;
        }
    }

    [ThreadStatic] private static List<Canvas>? raycastCanvases;
    [ThreadStatic] private static List<Graphic>? raycastGraphics;
    private readonly List<Touch> frameTouches = [];
    private readonly List<int> goneFingers = [];

    private void Process()
    {
        if (!Enabled) return;
        var touches = frameTouches;
        touches.Clear();
        touches.AddRange(Input.Touches);
        // The layout places what the touches hit and what the window draws; with neither, it waits.
        if (touches.Count == 0 && pointers.Count == 0 && world.DrawsNothing) return;
        Canvas.LayoutAll();
        foreach (var t in touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began: Down(t); break;
                case TouchPhase.Moved: case TouchPhase.Stationary: Move(t); break;
                default: Up(t); break;
            }
        }
        // Fingers that vanished without an end (focus loss) are released.
        goneFingers.Clear();
        foreach (var id in pointers.Keys)
            if (!HasFinger(touches, id)) goneFingers.Add(id);
        foreach (var id in goneFingers) Up(new Touch(id, pointers[id].Position, TouchPhase.Canceled));
        ReleaseHandlers();
    }

    private static bool HasFinger(List<Touch> touches, int id)
    {
        foreach (var t in touches) if (t.FingerId == id) return true;
        return false;
    }

    private void Down(Touch t)
    {
        if (pointers.ContainsKey(t.FingerId)) Up(t with { Phase = TouchPhase.Canceled });
        var hit = RaycastTop(t.Position);
        var e = new PointerEventData { PointerId = t.FingerId, Position = t.Position, PressPosition = t.Position };
        pointers[t.FingerId] = e;
        e.PointerCurrentRaycast = hit.IsAlive() ? hit.SceneObject : null;
        e.pressRaycast = hit.IsAlive() ? hit.SceneObject : null;
        if (hit is null) return;
        var down = Find<IPointerDownHandler>(hit.SceneObject);
        e.clickTarget = Find<IPointerClickHandler>(hit.SceneObject).obj;
        e.PointerPress = down.obj ?? e.clickTarget;
        e.PointerDrag = Find<IDragHandler>(hit.SceneObject).obj;
        if (down.handler is { } h)
            try { h.OnPointerDown(e); } catch (Exception ex) { Log.Exception(ex); }
    }

    private void Move(Touch t)
    {
        if (!pointers.TryGetValue(t.FingerId, out var e)) return;
        e.Delta = t.Position - e.Position;
        e.Position = t.Position;
        var over = RaycastTop(t.Position);
        e.PointerCurrentRaycast = over.IsAlive() ? over.SceneObject : null;
        if (e.PointerDrag is null) return;
        if (!e.Dragging && Vector2.Distance(e.PressPosition, t.Position) >= DragThreshold)
        {
            e.Dragging = true;
            foreach (var h in Handlers<IBeginDragHandler>(e.PointerDrag)) try { h.OnBeginDrag(e); } catch (Exception ex) { Log.Exception(ex); }
        }
        if (e.Dragging && e.Delta != Vector2.Zero)
            foreach (var h in Handlers<IDragHandler>(e.PointerDrag)) try { h.OnDrag(e); } catch (Exception ex) { Log.Exception(ex); }
    }

    private void Up(Touch t)
    {
        if (!pointers.Remove(t.FingerId, out var e)) return;
        e.Delta = t.Position - e.Position;
        e.Position = t.Position;
        var hit = RaycastTop(t.Position);
        e.PointerCurrentRaycast = hit.IsAlive() ? hit.SceneObject : null;
        if (e.PointerPress is { } pressed && !pressed.destroyed)
            foreach (var h in Handlers<IPointerUpHandler>(pressed)) try { h.OnPointerUp(e); } catch (Exception ex) { Log.Exception(ex); }
        if (t.Phase == TouchPhase.Ended && e.clickTarget is { } ct && !ct.destroyed && hit is not null
            && Find<IPointerClickHandler>(hit.SceneObject).obj == ct)
            foreach (var h in Handlers<IPointerClickHandler>(ct)) try { h.OnPointerClick(e); } catch (Exception ex) { Log.Exception(ex); }
        if (e.Dragging && e.PointerDrag is { } d && !d.destroyed)
            foreach (var h in Handlers<IEndDragHandler>(d)) try { h.OnEndDrag(e); } catch (Exception ex) { Log.Exception(ex); }
        e.Dragging = false;
    }

    /// <summary>Forgets all pointers without events (scene change).</summary>
    public void Clear() => pointers.Clear();

    private static (SceneObject? obj, T? handler) Find<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveInHierarchy) continue;
            foreach (var c in t.SceneObject.components)
                if (c is T h && (c is not Behaviour b || b.IsActiveAndEnabled)) return (t.SceneObject, h);
        }
        return (null, null);
    }

    private static List<T> Handlers<T>(SceneObject o) where T : class
    {
        // One list per handler type and thread: the calls of one kind never nest, and the list is a copy,
        // so handlers may add or remove components while it is walked.
        var list = HandlerBuffer<T>.List;
        if (list is null)
        {
            HandlerBuffer<T>.List = list = [];
            (handlerBuffers ??= []).Add(list);
        }
        list.Clear();
        foreach (var c in o.components)
            if (c is T h && !c.destroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) list.Add(h);
        return list;
    }

    private static class HandlerBuffer<T>
    {
        [ThreadStatic] public static List<T>? List;
    }

    [ThreadStatic] private static List<System.Collections.IList>? handlerBuffers;

    /// <summary>Lets go of the handlers of the frame's events, so no buffer holds a component past its scene.</summary>
    private static void ReleaseHandlers()
    {
        if (handlerBuffers is null) return;
        foreach (var b in handlerBuffers) b.Clear();
    }
}
