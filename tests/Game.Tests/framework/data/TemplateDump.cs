/*
 * Turns a built template into text that can be compared exactly with a recorded dump. Of starts
 * Node at the root; Node writes an object's header, its transform, its other components and then
 * its children, each level indented further. Members lists the values of one component by
 * reflection, and Value formats each of them, calling Record for plain objects and Ref for links
 * to scene objects. The root transform travels through all these calls because Ref writes links as
 * paths relative to it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine;

namespace Game.Tests;

/// <summary>
/// A template's structure as text: its object tree, each object's transform, and each component's public fields and
/// settable properties in order. Two builds of a template that dump alike make the same object.
/// </summary>
public static class TemplateDump
{
    // Getters that make a copy (a renderer's own material) would change what they read.
    private static readonly HashSet<string> Skipped = ["Material", "Materials", "SceneObject", "Transform", "Name", "Tag", "RectTransform"];

    /// <summary>
    /// The root goes in twice: once as the fixed point for reference paths, once as the first node
    /// of the walk.
    /// </summary>
    public static string Of(SceneObject root)
    {
        var sb = new StringBuilder();
        Node(sb, root.Transform, root.Transform, "");
        return sb.ToString();
    }

    private static void Node(StringBuilder sb, Transform root, Transform t, string indent)
    {
        var o = t.SceneObject;
        sb.Append(indent).Append(o.Name).Append(" active=").Append(o.ActiveSelf).Append(" layer=").Append(o.Layer).Append(" tag=").Append(o.Tag).Append('\n');
        // The transform is written here with its own @ indent, which is why the component loop
        // below passes over it.
        Members(sb, root, t, indent + "  @");
        foreach (var c in o.GetComponents<Component>())
        {
            if (c is Transform) continue;
            sb.Append(indent).Append("  + ").Append(c.GetType().FullName).Append('\n');
            Members(sb, root, c, indent + "    ");
        }
        foreach (var child in t.Children) Node(sb, root, child, indent + "  ");
    }

    private static void Members(StringBuilder sb, Transform root, object c, string indent)
    {
        var type = c.GetType();
        var lines = new List<string>();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!typeof(Delegate).IsAssignableFrom(f.FieldType)) lines.Add(f.Name + " = " + Value(root, f.GetValue(c), 0));
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Settable properties, and the lists a builder fills in place (a particle system's bursts).
            bool filled = typeof(IList).IsAssignableFrom(p.PropertyType);
            // A getter must be public and take no index. A property without a public setter is
            // dropped unless its type is an IList, whose contents can change without one.
            if (p.GetMethod is not { IsPublic: true } || (p.SetMethod is not { IsPublic: true } && !filled) || p.GetIndexParameters().Length > 0) continue;
            if (Skipped.Contains(p.Name) || typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
            string v;
            // Reflection wraps an exception thrown by a getter; writing the inner type's name
            // keeps the dump going and still comparable.
            try { v = Value(root, p.GetValue(c), 0); }
            catch (TargetInvocationException e) { v = "throws " + e.InnerException?.GetType().Name; }
            lines.Add(p.Name + " = " + v);
        }
        // Reflection promises no member order, so an ordinal sort makes the text the same on each
        // run and in each culture.
        lines.Sort(StringComparer.Ordinal);
        foreach (var l in lines) sb.Append(indent).Append(l).Append('\n');
    }

    /// <summary>
    /// Round-trip format, so two different floats never print alike, and a decimal point whatever
    /// the machine's culture.
    /// </summary>
    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// The order of the arms matters: string stands before IEnumerable, or it would be listed by
    /// character, and the engine's vectors and colours stand before the general value type arm.
    /// Depth bounds the nesting: a list at depth 0 shows its first 40 items, an item's fields are
    /// at depth 2, and a list or class found there is written as its type name only.
    /// </summary>
    private static string Value(Transform root, object? v, int depth) => v switch
    {
        null => "null",
        float f => F(f),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        string s => "\"" + s + "\"",
        bool or int or long or Enum => Convert.ToString(v, CultureInfo.InvariantCulture)!,
        Vector2 a => "(" + F(a.X) + ", " + F(a.Y) + ")",
        Vector3 a => "(" + F(a.X) + ", " + F(a.Y) + ", " + F(a.Z) + ")",
        Quaternion q => "(" + F(q.X) + ", " + F(q.Y) + ", " + F(q.Z) + ", " + F(q.W) + ")",
        Color c => "rgba(" + F(c.R) + ", " + F(c.G) + ", " + F(c.B) + ", " + F(c.A) + ")",
        SceneObject o => Ref(root, o.Transform, "object"),
        Component c => Ref(root, c.Transform, c.GetType().Name),
        Mesh m => "mesh " + m.Name + " " + m.VertexCount + "/" + m.Triangles.Length,
        Material m => "material \"" + m.Name + "\" " + Value(root, m.Color, 0) + " lit=" + m.Lit + " emission=" + Value(root, m.Emission, 0) + " texture=" + (m.Texture?.Name ?? "none"),
        Sprite s => "sprite \"" + s.Name + "\" " + (s.Texture is { } t ? t.Width + "x" + t.Height : "none"),
        Texture2D t => "texture \"" + t.Name + "\" " + t.Width + "x" + t.Height,
        IEnumerable e when depth < 2 => "[" + string.Join(", ", e.Cast<object?>().Take(40).Select(x => Value(root, x, depth + 1))) + "]",
        _ when v.GetType().IsValueType => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
        _ when depth < 2 && v.GetType().Namespace is not "System" => Record(root, v, depth),
        _ => v.GetType().Name,
    };

    /// <summary>
    /// Shows public fields only, in reflection order, each one level deeper than the object that
    /// holds them.
    /// </summary>
    private static string Record(Transform root, object v, int depth)
    {
        var parts = v.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !typeof(Delegate).IsAssignableFrom(f.FieldType))
            .Select(f => f.Name + ": " + Value(root, f.GetValue(v), depth + 1));
        return v.GetType().Name + " { " + string.Join(", ", parts) + " }";
    }

    /// <summary>
    /// Writes where a link points instead of what it points to, so objects that refer to each other
    /// cannot make the dump run forever. For a Sprite under Icon under the root, names fills as
    /// Sprite, Icon and is reversed to give "object at /Icon/Sprite"; the root itself gives "object
    /// at /".
    /// </summary>
    private static string Ref(Transform root, Transform t, string kind)
    {
        var names = new List<string>();
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at == root) return kind + " at /" + string.Join("/", Enumerable.Reverse(names));
            names.Add(at.SceneObject.Name);
        }
        return kind + " outside " + t.SceneObject.Name;
    }
}
