using System.Numerics;
using Engine;

namespace Game;

/// <summary>Spawns the game's named particle effects from their templates.</summary>
public static class VisualEffectController
{
    public const string explosionForce = "Explosion";
    public const string sparks = "Sparks";

    /// <summary>Name to template path: the car registry's effect table, which reports a name it lacks and gives the empty path.</summary>
    private static readonly WorldStatic<Func<string, string>> effectPathSlot = new(() => StaticCarData.GetPath);
    public static Func<string, string> EffectPath { get => effectPathSlot.Value; set => effectPathSlot.Value = value; }

    /// <summary>Arms an explosion with damage; set by the explosion code.</summary>
    private static readonly WorldStatic<Action<SceneObject>?> addDamageSlot = new();
    public static Action<SceneObject>? AddDamage { get => addDamageSlot.Value; set => addDamageSlot.Value = value; }

    /// <summary>Arms an explosion with a push of the given force; set by the explosion code.</summary>
    private static readonly WorldStatic<Action<SceneObject, float>?> addPushSlot = new();
    public static Action<SceneObject, float>? AddPush { get => addPushSlot.Value; set => addPushSlot.Value = value; }

    public static SceneObject? AddGO(DefaultParameters request)
    {
        var path = request.nameTemplate is null ? "" : EffectPath(request.nameTemplate) ?? "";
        var template = path.Length == 0 ? null : Resources.LoadTemplate(path);
        if (template is null) return null;
        var rot = request.rotation.LengthSquared() < 1e-6f ? Quaternion.Identity : request.rotation;
        var parent = request.parent ? request.parent : null;
        bool local = request.space == Space.Self;
        // The copy wakes where it is shown, so what it does when enabled (a sound) happens there.
        var at = local && parent is not null ? parent.TransformPoint(request.position) : request.position;
        var turn = local && parent is not null ? parent.Rotation * rot : rot;
        var copy = EngineObject.Instantiate(template, at, turn, parent);
        var t = copy.Transform;
        if (local) t.SetLocalPositionAndRotation(request.position, rot);
        else t.SetPositionAndRotation(request.position, rot);
        return copy;
    }

    public static SceneObject? AddExplosion(DefaultParameters request, bool useDmg, bool useForce, float force)
    {
        request.nameTemplate = explosionForce;
        var go = AddGO(request);
        if (go is null) return null;
        if (useDmg) AddDamage?.Invoke(go);
        if (useForce) AddPush?.Invoke(go, force);
        return go;
    }

    public static SceneObject? AddSparks(DefaultParameters request)
    {
        request.nameTemplate = sparks;
        return AddGO(request);
    }

    public static void DestroyGO(SceneObject? go)
    {
        if (go) EngineObject.Destroy(go);
    }
}
