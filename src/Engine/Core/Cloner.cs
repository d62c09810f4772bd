/*
 * Builds a copy of a scene hierarchy in two passes. CopyObject walks it depth first, makes shallow
 * copies and records each source and copy in one map; Remap then goes over the copied components
 * and swaps references through that map. After that Clone puts the copies in a scene, links the
 * parent, sets the pose, calls OnCloned and hands the root to RefreshLife, in that order.
 * Counterpart reads the map of the latest clone on the thread, so it belongs right after Clone.
 * The field lists found by reflection are cached per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies a hierarchy: every object and component, with references inside the hierarchy pointing
/// at the copies. Value fields are copied; arrays, lists and dictionaries get new containers;
/// delegates bound to components of the hierarchy are rebound to the copies; plain classes marked
/// [Serializable] are owned data and copied by value (so two copies never share, say, a settings record);
/// other reference values are shared. A component that needs more resets in <see cref="Component.OnCloned"/>.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection and bound once as an open
    /// delegate. It runs no constructor: a copy starts with the source's id, flags and references,
    /// which is why ResetComponent must follow.
    /// </summary>
    private static readonly Func<object, object> ShallowCopy =
        (Func<object, object>)typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate(typeof(Func<object, object>));

    [ProcessWide("fields of a type, the same in every world (concurrent)")] private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>
    /// Keeps the last source-to-copy map, and the objects in it, reachable until the next clone on
    /// this thread replaces it.
    /// </summary>
    [ThreadStatic] private static Dictionary<object, object>? lastMap;

    public static SceneObject Clone(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace)
    {
        var world = World.Require();
        // Keys go by reference because EngineObject.Equals treats two destroyed objects as equal,
        // and a data class may define its own equality; value equality could merge two records
        // into one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var root = CopyObject(original, map, pairs, world);
        root.Name = original.Name + "(Clone)";

        // Waits until the whole hierarchy is in the map. A root component that refers to a
        // component in a child would otherwise miss it, since the child is copied later.
        foreach (var (src, dst) in pairs) Remap(dst, map);

        var target = parent is not null ? parent.SceneObject.scene ?? world.CreationTarget : world.CreationTarget;
        Place(root, target, world);
        if (parent is not null)
        {
            root.Transform.parent = parent.Transform;
            parent.children.Add(root.Transform);
        }
        if (worldSpace)
        {
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        else if (parent is not null)
        {
            // Local values of the template become local to the parent.
            root.Transform.LocalPosition = root.Transform.LocalPosition;
        }
        // The copies are remapped, placed and posed by now, but not yet passed to RefreshLife, so
        // OnCloned can drop resources shared with the source first.
        foreach (var (src, dst) in pairs) World.Safe(() => dst.OnCloned(src));
        // Set after the OnCloned calls, since one of them may clone something itself and leave its
        // own map here.
        lastMap = map;
        world.RefreshLife(root);
        return root;
    }

    /// <summary>The copy of a component of the last cloned hierarchy.</summary>
    public static Component Counterpart(Component original, SceneObject copyRoot)
    {
        // If a later clone has replaced the map, the lookup falls back to the component type on
        // the copy's root, which cannot tell two components of the same type apart.
        if (lastMap is not null && lastMap.TryGetValue(original, out var c)) return (Component)c;
        return copyRoot.GetComponent(original.GetType()) ?? throw new InvalidOperationException("Copy has no counterpart");
    }

    private static SceneObject CopyObject(SceneObject src, Dictionary<object, object> map, List<(Component, Component)> pairs, World world)
    {
        var t = (Transform)ShallowCopy(src.Transform);
        ResetComponent(t, world);
        t.parent = null;
        // The shallow copy still holds the source's child list; without a new one, the copied
        // children would be added to the source.
        t.children = [];
        t.staticRenderer = null;
        t.physicsWatch = null;
        t.physicsQueued = false;
        t.physicsStates = null;
        t.physicsBody = null;
        t.CopyLocalFrom(src.Transform);
        var copy = new SceneObject(src.Name, t)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        copy.activeSelf = src.activeSelf;
        copy.sequence = world.NextSequence();
        // Replaces the number ResetComponent gave the transform, so the object and its transform
        // share one place in creation order.
        t.sequence = copy.sequence;
        map[src] = copy;
        map[src.Transform] = t;
        foreach (var c in src.components)
        {
            // The transform was copied above. Destroyed components get no map entry, so a
            // reference to one keeps pointing at the source's dead object.
            if (c is Transform || c.destroyed) continue;
            var cc = (Component)ShallowCopy(c);
            ResetComponent(cc, world);
            cc.owner = copy;
            copy.components.Add(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in src.Transform.children)
        {
            if (child.destroyed) continue;
            var cc = CopyObject(child.SceneObject, map, pairs, world);
            cc.Transform.parent = t;
            t.children.Add(cc.Transform);
        }
        return copy;
    }

    /// <summary>
    /// Clears the life state carried over by the shallow copy, so a copy of a running component
    /// counts as not yet awoken or started. Registration comes last, when the new id and sequence
    /// are set.
    /// </summary>
    private static void ResetComponent(Component c, World world)
    {
        c.ReassignId();
        c.destroyed = false;
        c.destroyQueued = false;
        c.awoken = false;
        c.sequence = world.NextSequence();
        if (c is Behaviour b)
        {
            b.started = false;
            b.enabledInLife = false;
        }
        World.Register(c);
    }

    /// <summary>
    /// Sets the scene on the whole subtree, adding a parent to the scene's list before its
    /// children.
    /// </summary>
    private static void Place(SceneObject o, Scene target, World world)
    {
        o.scene = target;
        target.objects.Add(o);
        foreach (var child in o.Transform.children) Place(child.SceneObject, target, world);
    }

    /// <summary>
    /// Lists the fields that may need remapping. Each base level is read separately because
    /// reflection does not return a base class's private fields from the derived type. The walk
    /// stops at the engine's base classes, whose fields CopyObject and ResetComponent deal with.
    /// Primitives, enums, strings and plain structs are left out, as the shallow copy already
    /// carried them over.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type t) => Fields.GetOrAdd(t, type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x is not null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(Transform) && x != typeof(EngineObject); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string) && !IsPlainStruct(f.FieldType))
                    list.Add(f);
        return list.ToArray();
    });

    /// <summary>
    /// Matches types such as System.Numerics.Vector3. Generic structs do not match, because a type
    /// argument may be a reference.
    /// </summary>
    private static bool IsPlainStruct(Type t) => t.IsValueType && (t.Namespace?.StartsWith("System") ?? false) && !t.IsGenericType;

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v is null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    private static object? RemapValue(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case EngineObject eo:
                // An object outside the hierarchy has no entry and stays shared with the source.
                return map.TryGetValue(eo, out var m) ? m : v;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array a:
            {
                var copy = (Array)a.Clone();
                // Value elements were copied by Clone, so the boxing loop is skipped for them.
                if (!a.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(RemapElement(e, map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list)!;
                for (int i = 0; i < copy.Count; i++)
                    if (copy[i] is { } e) copy[i] = RemapElement(e, map);
                return copy;
            }
            case IDictionary dict when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
                return Activator.CreateInstance(v.GetType(), dict);
            case not null when IsOwnedData(v.GetType()):
                return CopyData(v, map);
            default:
                return v;
        }
    }

    /// <summary>
    /// Goes one level deep: an element that is itself a List, Dictionary or delegate is returned as
    /// is, and both copies hold the same one.
    /// </summary>
    private static object RemapElement(object e, Dictionary<object, object> map) => e switch
    {
        EngineObject eo => map.TryGetValue(eo, out var m) ? m : eo,
        _ when IsOwnedData(e.GetType()) => CopyData(e, map),
        _ => e,
    };

    [ProcessWide("facts of a type, the same in every world (concurrent)")] private static readonly ConcurrentDictionary<Type, bool> OwnedData = new();

    /// <summary>
    /// The System namespaces are excluded because many framework classes carry [Serializable] too
    /// and would be copied field by field. The mark must be on the class itself; a derived class
    /// does not inherit it.
    /// </summary>
    private static bool IsOwnedData(Type t) => OwnedData.GetOrAdd(t, type =>
        type.IsClass && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
        && type.IsDefined(typeof(SerializableAttribute), false)
        && !(type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false));

    /// <summary>A copy of an owned data object, once per original within one clone (shared stays shared).</summary>
    private static object CopyData(object original, Dictionary<object, object> map)
    {
        if (map.TryGetValue(original, out var done)) return done;
        var copy = ShallowCopy(original);
        // Entered before the fields are walked, so cycles end: with A pointing to B and B back to
        // A, B's field finds A's copy here.
        map[original] = copy;
        foreach (var f in DataFieldsOf(original.GetType()))
        {
            var v = f.GetValue(copy);
            if (v is null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
        return copy;
    }

    [ProcessWide("fields of a type, the same in every world (concurrent)")] private static readonly ConcurrentDictionary<Type, FieldInfo[]> DataFields = new();

    private static FieldInfo[] DataFieldsOf(Type t) => DataFields.GetOrAdd(t, type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x is not null && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string) && !IsPlainStruct(f.FieldType))
                    list.Add(f);
        return list.ToArray();
    });

    /// <summary>
    /// Rebinds listener by listener, leaving static methods and targets outside the map as they
    /// are. Of three listeners with one in the hierarchy, one is rebound and two are kept. With
    /// none to rebind, the same delegate comes back and Remap writes nothing.
    /// </summary>
    private static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var result = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target is not null && map.TryGetValue(p.Target, out var nt))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), nt, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        return changed ? Delegate.Combine(result) : d;
    }
}
