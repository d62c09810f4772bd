using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Builds the interface's elements in code: rects, pictures, texts, buttons and the shared sprites (the white
/// square, the disc and the ring). A new element takes its name first, then its parent.
/// </summary>
public static class UiBuild
{
    private static readonly WorldStatic<Sprite?> circleSlot = new();
    private static Sprite? circle { get => circleSlot.Value; set => circleSlot.Value = value; }
    private static readonly WorldStatic<Sprite?> ringSlot = new();
    private static Sprite? ring { get => ringSlot.Value; set => ringSlot.Value = value; }
    private static readonly WorldStatic<Sprite?> whiteSlot = new();
    private static Sprite? white { get => whiteSlot.Value; set => whiteSlot.Value = value; }

    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Sprite White => white ??= Sprite.Solid(Color.White, 4, "White");

    /// <summary>A soft-edged disc.</summary>
    public static Sprite Circle => circle ??= GameSprites.Get("ui_circle", () => Disc(64, 0f, "Circle"));

    /// <summary>A ring with a thin rim.</summary>
    public static Sprite Ring => ring ??= GameSprites.Get("ui_ring", () => Disc(128, 0.86f, "Ring"));

    private static Sprite Disc(int size, float inner, string name) => new(Texture2D.Disc(size, inner, name)) { Name = name };

    public static RectTransform Rect(string name, Transform? parent)
    {
        var go = SceneObject.CreateRect(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return (RectTransform)go.Transform;
    }

    /// <summary>A rect centred on one point of its parent.</summary>
    public static RectTransform Rect(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(name, parent, anchor, Centre, position, size);

    /// <summary>A rect whose pivot sits at one point of its parent.</summary>
    public static RectTransform Rect(string name, Transform? parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = Rect(name, parent);
        rt.Place(anchor, pivot, position, size);
        return rt;
    }

    /// <summary>A rect that fills its parent.</summary>
    public static RectTransform Stretch(string name, Transform? parent)
    {
        var rt = Rect(name, parent);
        rt.Stretch();
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, bool raycast = true)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A picture on a new rect whose pivot sits at one point of its parent.</summary>
    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = Image(Rect(name, parent, anchor, pivot, position, size), color);
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A text on a rect; an outline keeps it readable over the world.</summary>
    public static Text Text(RectTransform rt, string content, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool outline = false)
    {
        var t = rt.SceneObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Outline = outline;
        return t;
    }

    /// <summary>A full-size text child of a rect.</summary>
    public static Text Label(RectTransform parent, string content, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = Rect(parent.SceneObject.Name + "Text", parent);
        rt.Stretch();
        return Text(rt, content, size, color, align);
    }

    /// <summary>A button with a background image and a label; it acts on release over it.</summary>
    public static Button Button(RectTransform rt, string label, Color color, Action onClick, KeyCode hotkey = KeyCode.None)
    {
        var img = Image(rt, color);
        var b = rt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.Hotkey = hotkey;
        b.OnClick.AddListener(onClick);
        if (!string.IsNullOrEmpty(label)) Label(rt, label, 26, Color.White);
        return b;
    }

    /// <summary>A press-release element: reports (id, true) on press and (id, false) on release, wherever the finger is.</summary>
    public static EventTrigger PressRelease(RectTransform rt, int id, Action<int, bool> handler)
    {
        var trigger = rt.SceneObject.AddComponent<EventTrigger>();
        trigger.PointerDown.Add(_ => handler(id, true));
        trigger.PointerUp.Add(_ => handler(id, false));
        return trigger;
    }
}
