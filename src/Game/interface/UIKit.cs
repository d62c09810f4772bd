/*
 * Creates scene objects under a given parent and returns the component the caller goes on to use.
 * Rect and Stretch make the bare rectangle; Image and Text build on them and add their component
 * to the same object. The shared sprites are made on first read and kept in static slots for later
 * reads, with Disc painting the round ones pixel by pixel.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Builds the interface's elements in code: rectangles, pictures, texts and the shared sprites (the white square, the disc and the ring).</summary>
public static class UIKit
{
    private static readonly WorldStatic<Sprite?> circleSlot = new();
    private static Sprite? circle { get => circleSlot.Value; set => circleSlot.Value = value; }
    private static readonly WorldStatic<Sprite?> ringSlot = new();
    private static Sprite? ring { get => ringSlot.Value; set => ringSlot.Value = value; }
    private static readonly WorldStatic<Sprite?> whiteSlot = new();
    private static Sprite? white { get => whiteSlot.Value; set => whiteSlot.Value = value; }

    public static Sprite White => white ??= Sprite.Solid(Color.White, 4, "White");

    /// <summary>A soft-edged disc.</summary>
    public static Sprite Circle => circle ??= GameSprites.Get("ui_circle", () => Disc(64, 0f, "Circle"));

    /// <summary>A ring with a thin rim.</summary>
    public static Sprite Ring => ring ??= GameSprites.Get("ui_ring", () => Disc(128, 0.86f, "Ring"));

    /// <summary>
    /// An inner of 0 gives a filled disc; above 0 it is the hole's radius as a fraction of the
    /// outer one. Ring has a radius of 64 pixels and a hole of 0.86 * 64, about 55, which leaves a
    /// rim some 9 pixels wide.
    /// </summary>
    private static Sprite Disc(int size, float inner, string name)
    {
        var t = new Texture2D(size, size) { Name = name };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                // Half the size turns the fraction back into pixels, so alpha fades over the last
                // pixel: half a pixel inside the rim gives 0.5, and the corners beyond it clamp to
                // 0.
                float a = MathX.Clamp01((1f - d) * size * 0.5f);
                if (inner > 0) a *= MathX.Clamp01((d - inner) * size * 0.5f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return new Sprite(t) { Name = name };
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = SceneObject.CreateRect(name);
        o.Transform.SetParent(parent, false);
        o.RectTransform!.Place(anchor, pivot, pos, size);
        return o.RectTransform!;
    }

    public static RectTransform Stretch(Transform parent, string name)
    {
        var o = SceneObject.CreateRect(name);
        o.Transform.SetParent(parent, false);
        o.RectTransform!.Stretch();
        return o.RectTransform!;
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, Color color, Sprite? sprite = null)
    {
        var rt = Rect(parent, name, anchor, pivot, pos, size);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>
    /// The text fills its parent, so align alone decides where the words sit.
    /// </summary>
    public static Text Text(Transform parent, string name, string content, int size, TextAnchor align, Color color)
    {
        var rt = Stretch(parent, name);
        var t = rt.SceneObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color;
        t.Outline = true;
        return t;
    }

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
}
