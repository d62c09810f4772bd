using System.Numerics;
using Engine;

namespace Game;

/// <summary>The car effect templates built in code: the engine's smoke and fire, and the tyre smoke of a sliding wheel.</summary>
public static class CarEffects
{
    public static void Register()
    {
        foreach (var (name, path) in StaticCarData.Effects)
        {
            Func<SceneObject>? build = name switch
            {
                CarVisualEffectController.Fire => Fire,
                CarVisualEffectController.Smoke => Smoke,
                CarCtrlStyleBrel.WheelSlipEffect => WheelSlip,
                _ => null,
            };
            if (build is not null) Resources.RegisterTemplate(path, build);
        }
    }

    private static ParticleSystem System(string name, out SceneObject root)
    {
        root = new SceneObject(name);
        // The spawner sets the root's rotation; the emitter under it points the cone at the sky.
        var emitter = new SceneObject("Emitter");
        emitter.Transform.SetParent(root.Transform, false);
        emitter.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var ps = emitter.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.PlayOnAwake = true;
        ps.Shape = ParticleShape.Cone;
        return ps;
    }

    public static SceneObject Smoke()
    {
        var ps = System(CarVisualEffectController.Smoke, out var root);
        ps.MaxParticles = 120;
        ps.EmissionRate = 14f;
        ps.StartLifetime = 2.2f;
        ps.StartSpeed = 1.6f;
        ps.StartSpeedRandom = 0.5f;
        ps.StartSize = 0.45f;
        ps.EndSizeFactor = 4f;
        ps.ConeAngle = 18f;
        ps.ShapeRadius = 0.25f;
        ps.GravityModifier = -0.05f;
        ps.StartColor = new Color(0.55f, 0.55f, 0.55f, 0.55f);
        ps.EndColor = new Color(0.35f, 0.35f, 0.35f, 0f);
        return root;
    }

    public static SceneObject Fire()
    {
        var ps = System(CarVisualEffectController.Fire, out var root);
        ps.MaxParticles = 200;
        ps.EmissionRate = 45f;
        ps.StartLifetime = 0.7f;
        ps.StartSpeed = 2.2f;
        ps.StartSpeedRandom = 0.8f;
        ps.StartSize = 0.55f;
        ps.EndSizeFactor = 0.3f;
        ps.ConeAngle = 14f;
        ps.ShapeRadius = 0.35f;
        ps.Additive = true;
        ps.StartColor = new Color(1f, 0.62f, 0.15f, 0.9f);
        ps.EndColor = new Color(0.9f, 0.15f, 0.02f, 0f);
        var smoke = Smoke();
        smoke.Transform.SetParent(root.Transform, false);
        smoke.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var p = smoke.GetComponentInChildren<ParticleSystem>()!;
        p.StartColor = new Color(0.12f, 0.11f, 0.1f, 0.7f);
        p.EmissionRate = 22f;
        return root;
    }

    public static SceneObject WheelSlip()
    {
        var ps = System(CarCtrlStyleBrel.WheelSlipEffect, out var root);
        ps.MaxParticles = 60;
        ps.EmissionRate = 25f;
        ps.StartLifetime = 0.9f;
        ps.StartSpeed = 0.8f;
        ps.StartSize = 0.3f;
        ps.EndSizeFactor = 3f;
        ps.ConeAngle = 50f;
        ps.ShapeRadius = 0.15f;
        ps.StartColor = new Color(0.8f, 0.8f, 0.8f, 0.4f);
        ps.EndColor = new Color(0.8f, 0.8f, 0.8f, 0f);
        return root;
    }
}
