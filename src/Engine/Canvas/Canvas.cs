using System.Numerics;

namespace Engine;

/// <summary>
/// The root of an interface tree. Screen-space canvases cover the screen and are laid out in reference units
/// scaled to pixels by their <see cref="CanvasScaler"/>; a world-space canvas is a rect placed in the world.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortingOrder { get; set; }
    /// <summary>The camera of a screen-space-camera canvas, or the one drawing a world-space canvas.</summary>
    public Camera? WorldCamera { get; set; }
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => (RectTransform)Transform;
    public bool IsRoot => !Transform.Parent.IsAlive() || !Transform.Parent.SceneObject.GetComponentInParent<Canvas>();
    public bool IsScreenSpace => RenderMode != RenderMode.WorldSpace;


    /// <summary>Makes a screen-space canvas object with a scaler to a reference resolution.</summary>
    public static Canvas Create(string name, Vector2 referenceResolution, float match = 0.5f, int sortingOrder = 0)
    {
        var o = SceneObject.CreateRect(name);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        var s = o.AddComponent<CanvasScaler>();
        s.ReferenceResolution = referenceResolution;
        s.MatchWidthOrHeight = match;
        c.Layout();
        return c;
    }

    internal override void EngineEnable()
    {
        RenderRegistry.Add(r => r.Canvases, this);
        EventSystem.Ensure();
    }

    internal override void EngineDisable() => RenderRegistry.Remove(r => r.Canvases, this);

    /// <summary>Canvases of the running world, in drawing order.</summary>
    public static List<Canvas> ActiveRootsInOrder()
    {
        var list = new List<Canvas>();
        ActiveRootsInOrder(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the canvases in drawing order, without garbage.</summary>
    public static void ActiveRootsInOrder(List<Canvas> into)
    {
        into.Clear();
        var reg = RenderRegistry.Current;
        if (reg is null) return;
        foreach (var c in reg.Canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            // Insertion keeps equal sorting orders in registration order.
            int i = into.Count;
            while (i > 0 && into[i - 1].SortingOrder > c.SortingOrder) i--;
            into.Insert(i, c);
        }
    }

    [ThreadStatic] private static List<Canvas>? layoutBuffer;

    public static void LayoutAll()
    {
        // Taken while in use, so a layout that lays out again gets a list of its own.
        var list = layoutBuffer ?? [];
        layoutBuffer = null;
        ActiveRootsInOrder(list);
        try
        {
            foreach (var c in list) c.Layout();
        }
        finally
        {
            list.Clear();
            layoutBuffer = list;
        }
    }

    /// <summary>Sizes the root to the screen and positions every element from its anchors.</summary>
    public void Layout()
    {
        var rt = RectTransform;
        if (IsScreenSpace && IsRoot)
        {
            var scaler = GetComponent<CanvasScaler>();
            ScaleFactor = scaler.IsAlive() ? scaler.ComputeScale() : 1f;
            float w = Screen.Width, h = Screen.Height;
            // Laid out every frame: a pose written again as it stands would mark the whole tree moved, and each setter
            // of the rect would lay the tree out once more, so only what changed is written and the tree is walked once.
            var scale = new Vector3(ScaleFactor, ScaleFactor, 1);
            if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
            if (rt.LocalScale != scale) rt.LocalScale = scale;
            var centre = new Vector3(w * 0.5f, h * 0.5f, 0);
            if (rt.Position != centre) rt.Position = centre;
            var centred = new Vector2(0.5f, 0.5f);
            rt.Place(centred, centred, new Vector2(rt.LocalPosition.X, rt.LocalPosition.Y), new Vector2(w / ScaleFactor, h / ScaleFactor));
            return;
        }
        rt.Relayout();
    }

    /// <summary>Every drawable of the tree in drawing order (parents before children, siblings in order).</summary>
    public void CollectGraphics(List<Graphic> into)
    {
        Walk(Transform, into);
        static void Walk(Transform t, List<Graphic> into)
        {
            if (!t.SceneObject.ActiveInHierarchy) return;
            foreach (var c in t.SceneObject.components)
                if (c is Graphic g && g.IsActiveAndEnabled) into.Add(g);
            foreach (var ch in t.children) Walk(ch, into);
        }
    }
}
