using System.Numerics;
using Engine;

namespace Game;

/// <summary>Small builders for canvas pieces made in code.</summary>
public static class UiBuild
{
    public static RectTransform Rect(string name, Transform? parent)
    {
        var go = SceneObject.CreateRect(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return (RectTransform)go.Transform;
    }

    /// <summary>A rect anchored at one point of its parent.</summary>
    public static RectTransform Rect(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Rect(name, parent);
        rt.Place(anchor, new Vector2(0.5f, 0.5f), position, size);
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, bool raycast = true)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Text Text(RectTransform rt, string content, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = rt.SceneObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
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
