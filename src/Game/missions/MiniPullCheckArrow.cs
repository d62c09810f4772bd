/*
 * Lends arrow widgets to CheckPointArrow: Get moves one from the free list to the used list, or
 * builds one when none is free, and Return moves it back hidden. Pausing touches just the used
 * list, so returned widgets stay hidden when the arrows come back. ClearAll destroys both lists'
 * widgets, so holders must drop their references along with it, as CheckPointArrow.Clear does.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The screen arrows' widgets, kept for reuse: a removed arrow is hidden, not destroyed.</summary>
public sealed class MiniPullCheckArrow : Behaviour
{
    public const string TemplateName = "CheckPointArrow";
    public const string TemplatePath = "Prefab/CheckPointArrow";

    public Transform? ParentArrows;
    public Vector3 Scale = Vector3.One;
    public readonly List<RectTransform> pullFreeArrows = [], pullUsedArrows = [];

    private static readonly WorldStatic<Sprite?> arrowSpriteSlot = new();
    private static Sprite? arrowSprite { get => arrowSpriteSlot.Value; set => arrowSpriteSlot.Value = value; }

    /// <summary>A free widget, or a new one from the shared template; none when the template is missing (its node then leaves the list).</summary>
    public RectTransform? Get()
    {
        RectTransform w;
        if (pullFreeArrows.Count > 0)
        {
            w = pullFreeArrows[0];
            pullFreeArrows.RemoveAt(0);
        }
        else
        {
            var template = ObjectTemplatesData.Get(TemplateName);
            if (!template) return null;
            var made = Instantiate(template!);
            made.Name = TemplateName;
            // Screen placement needs a RectTransform, so a template built on another transform is
            // destroyed rather than left in the scene.
            if (made.Transform is not RectTransform rt) { Destroy(made); return null; }
            w = rt;
            w.SetParent(ParentArrows ?? Transform, false);
            // Scale is applied just here, so changing it later leaves widgets already made at
            // their old size.
            w.LocalScale = Scale;
        }
        w.SceneObject.SetActive(true);
        pullUsedArrows.Add(w);
        return w;
    }

    /// <summary>
    /// Call once for each Get: the free list is not checked for duplicates, and a widget entered
    /// twice would be lent to two targets.
    /// </summary>
    public void Return(RectTransform w)
    {
        if (w.IsAlive()) w.SceneObject.SetActive(false);
        pullUsedArrows.Remove(w);
        pullFreeArrows.Add(w);
    }

    public void ActivityUsedArrows(bool state)
    {
        foreach (var w in pullUsedArrows) if (w.IsAlive()) w.SceneObject.SetActive(state);
    }

    public void ClearAll()
    {
        foreach (var w in pullUsedArrows.Concat(pullFreeArrows)) if (w.IsAlive()) Destroy(w.SceneObject);
        pullUsedArrows.Clear();
        pullFreeArrows.Clear();
    }

    protected override void OnDisable() => ActivityUsedArrows(false);
    protected override void OnDestroy() => ClearAll();

    /// <summary>An arrow pointing up, the widget's pointing direction.</summary>
    internal static Sprite ArrowSprite => arrowSprite ??= GameSprites.Get("arrow_checkpoint", PlainArrow);

    private static Sprite PlainArrow()
    {
        const int w = 46, h = 56;
        var t = new Texture2D(w, h) { Name = "CheckPointArrow" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Rows run top down.
                float fx = (x + 0.5f) / w - 0.5f, fy = 1f - (y + 0.5f) / h;
                // The head narrows from nearly full width at fy 0.45 to a point at fy 1. The shaft
                // reaches up to 0.47, so the two overlap (row 30, where fy is about 0.455) and
                // leave no gap.
                bool head = fy > 0.45f && MathF.Abs(fx) < (1f - fy) * 0.9f;
                bool shaft = fy <= 0.47f && MathF.Abs(fx) < 0.17f;
                t.SetPixel(x, y, head || shaft ? Color.White : new Color(1, 1, 1, 0));
            }
        t.Apply();
        return new Sprite(t) { Name = "CheckPointArrow" };
    }
}
