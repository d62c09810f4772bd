using System.Numerics;
using Engine;

namespace Game;

public static class MyHelper
{
    /// <summary>The active T in the loaded scenes, or a new persistent object named after T holding one.</summary>
    public static T Create<T>() where T : Behaviour, new()
    {
        var found = SceneObject.FindObjectOfType<T>();
        if (found) return found!;
        var go = new SceneObject(typeof(T).Name);
        var c = go.AddComponent<T>();
        EngineObject.DontDestroyOnLoad(go);
        return c;
    }

    /// <summary>A descendant by name (or slash path): direct children first, then depth first.</summary>
    public static Transform? FindChild(Transform? trans, string goName)
    {
        if (!trans) return null;
        var direct = trans!.Find(goName);
        if (direct) return direct;
        foreach (var child in trans.Children)
        {
            var hit = FindChild(child, goName);
            if (hit) return hit;
        }
        return null;
    }

    public static T? FindChild<T>(Transform? trans, string childName) where T : class
    {
        var t = FindChild(trans, childName);
        return t.IsAlive() ? t.GetComponent<T>() : null;
    }

    /// <summary>Turns towards a direction (not a point) at a rate on game time.</summary>
    public static void LookAtTarget(Vector3 target, Transform trans, float rotationSpeed)
    {
        if (target == Vector3.Zero) return;
        var goal = MathX.LookRotation(target, Vector3.UnitY);
        trans.Rotation = Quaternion.Lerp(trans.Rotation, goal, Math.Clamp(Clock.DeltaTime * rotationSpeed, 0f, 1f));
    }

    /// <summary>The selected interface object's name; there is no selection yet, so empty.</summary>
    public static string EventSystemCurrentObj() => "";
}
