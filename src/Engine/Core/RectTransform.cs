using System.Numerics;

namespace Engine;

/// <summary>
/// The transform of a canvas element: anchors in the parent's rect, a pivot, a size and an anchored position.
/// The canvas layout pass writes the local position from these; writing the position directly moves the
/// anchored position with it at the next pass.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition, sizeDelta = new(100f, 100f);
    private Vector3 lastWritten;
    private bool written;
    internal Vector2 parentSize;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Relayout(); } }
    public Vector2 AnchoredPosition { get { Sync(); return anchoredPosition; } set { Sync(); anchoredPosition = value; Relayout(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Relayout(); } }

    /// <summary>Anchors and pivot at one point, with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 pivotPoint, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = anchor; pivot = pivotPoint; anchoredPosition = position; sizeDelta = size;
        Relayout();
    }

    /// <summary>Stretched over the parent with margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        sizeDelta = new(-(left + right), -(bottom + top));
        anchoredPosition = new((left - right) * 0.5f, (bottom - top) * 0.5f);
        Relayout();
    }

    private Vector2 ParentSize
    {
        get
        {
            if (Parent is RectTransform pr) return pr.Size;
            return parentSize;
        }
    }

    /// <summary>The element's size in its own (unscaled) units.</summary>
    public Vector2 Size => ParentSize * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>The rect relative to the pivot, in local units.</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Where the anchors put the pivot before the anchored position, relative to the parent's pivot.</summary>
    private Vector2 AnchorReference() => AnchorReference(ParentSize, Parent is RectTransform pr ? pr.pivot : new Vector2(0.5f, 0.5f));

    private Vector2 AnchorReference(Vector2 ps, Vector2 ppivot)
    {
        var lo = ps * anchorMin;
        var hi = ps * anchorMax;
        var refPoint = lo + (hi - lo) * pivot;
        return refPoint - ps * ppivot;
    }

    /// <summary>Takes a directly written local position back into the anchored position.</summary>
    private void Sync()
    {
        if (!written) return;
        var lp = LocalPosition;
        if (lp != lastWritten)
        {
            anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
            lastWritten = lp;
        }
    }

    /// <summary>Writes the local position from the anchors, then does the same down the tree.</summary>
    public void Relayout() => Relayout(ParentSize, Parent is RectTransform pr ? pr.pivot : new Vector2(0.5f, 0.5f));

    // The parent's size and pivot are handed down the walk rather than worked out again up the tree for every element.
    private void Relayout(Vector2 ps, Vector2 ppivot)
    {
        if (written && LocalPosition != lastWritten) anchoredPosition = new Vector2(LocalPosition.X, LocalPosition.Y) - AnchorReference(ps, ppivot);
        var r = AnchorReference(ps, ppivot);
        var lp = LocalPosition;
        var want = new Vector3(r.X + anchoredPosition.X, r.Y + anchoredPosition.Y, lp.Z);
        if (want != lp) LocalPosition = want;
        lastWritten = want;
        written = true;
        var size = ps * (anchorMax - anchorMin) + sizeDelta;
        // What is switched off is laid out when it is switched on again (SceneObject.SetActive), not every frame meanwhile.
        foreach (var c in children) if (c is RectTransform rc && rc.SceneObject.activeSelf) rc.Relayout(size, pivot);
    }

    /// <summary>The four corners in world space (for an overlay canvas: screen pixels), from the bottom-left, anticlockwise.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = LocalRect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The axis-aligned world rect around the corners.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a world point (screen pixels for an overlay canvas) lies inside the rect, rotation and scale included.</summary>
    public bool ContainsWorldPoint(Vector2 p)
    {
        var local = InverseTransformPoint(new Vector3(p, 0));
        return LocalRect.Contains(new Vector2(local.X, local.Y));
    }
}
