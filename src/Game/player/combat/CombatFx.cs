using System.Collections.Immutable;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The combat effects built in code: the explosion and sparks the cars and explosions ask for by name, the
/// muzzle flash, blood and the six impact surfaces the bullet pool copies.
/// </summary>
public static class CombatFx
{
    public const string ExplosionPath = "Game/VisualEffects/Explosion";
    public const string SparksPath = "Game/VisualEffects/Sparks";
    public const string MuzzlePath = "Game/VisualEffects/MuzzleFlash";
    public const string BloodPath = "Game/VisualEffects/Blood";
    public const string HydrantFountainPath = "Game/VisualEffects/HydrantFountain";

    /// <summary>Impact templates by surface kind: wood, metal, concrete, dirt, sand, flesh.</summary>
    public static readonly ImmutableArray<string> HitPaths =
    [
        "Game/VisualEffects/HitWood", "Game/VisualEffects/HitMetal", "Game/VisualEffects/HitConcrete",
        "Game/VisualEffects/HitDirt", "Game/VisualEffects/HitSand", "Game/VisualEffects/HitFlesh",
    ];

    private static readonly ImmutableArray<Color> HitColors =
    [
        new(0.55f, 0.38f, 0.2f), new(1f, 0.85f, 0.45f), new(0.7f, 0.7f, 0.68f),
        new(0.35f, 0.25f, 0.15f), new(0.85f, 0.75f, 0.5f), new(0.7f, 0.05f, 0.05f),
    ];

    public static void Register()
    {
        Resources.RegisterTemplate(ExplosionPath, Explosion);
        Resources.RegisterTemplate(SparksPath, () => OneShot(Burst("Sparks", new Color(1f, 0.8f, 0.35f), 24, 5f, 0.06f, 0.5f, 1f, true)));
        Resources.RegisterTemplate(MuzzlePath, Muzzle);
        Resources.RegisterTemplate(HydrantFountainPath, HydrantFountain);
        Resources.RegisterTemplate(BloodPath, () => Burst("Blood", new Color(0.6f, 0.02f, 0.02f), 14, 2.5f, 0.07f, 0.6f, 1.2f, false));
        for (int i = 0; i < HitPaths.Length; i++)
        {
            int kind = i;
            Resources.RegisterTemplate(HitPaths[i], () => Burst(HitPaths[kind][(HitPaths[kind].LastIndexOf('/') + 1)..], HitColors[kind],
                kind == 1 ? 14 : 10, kind == 1 ? 4f : 2f, 0.08f, 0.4f, kind == 5 ? 1.2f : 0.8f, kind == 1));
        }
        VisualEffectController.AddDamage = go => go.AddComponent<ExpDmgScr>();
        VisualEffectController.AddPush = (go, force) => go.AddComponent<ExpForceScrN>().explosionForce = force;
    }

    /// <summary>A spray that plays once when restarted (<see cref="Restart"/>); pooled copies stay switched on between
    /// uses, since switching objects costs more than an idle system.</summary>
    public static SceneObject Burst(string name, Color color, int count, float speed, float size, float life, float gravity, bool additive)
    {
        var go = new SceneObject(name);
        var ps = Spray(go, color, count, speed, size, life, gravity, additive);
        ps.StartSpeedRandom = speed * 0.5f;
        ps.EndSizeFactor = 0.4f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 45f;
        ps.PlayOnAwake = false;
        return go;
    }

    /// <summary>One burst of particles at the start of a system that does not loop, fading to clear.</summary>
    private static ParticleSystem Spray(SceneObject go, Color color, int count, float speed, float size, float life, float gravity, bool additive)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = life;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleSystem.Burst(0f, count));
        ps.StartLifetime = life;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartColor = color;
        ps.EndColor = color.WithAlpha(0f);
        ps.GravityModifier = gravity;
        ps.Additive = additive;
        return ps;
    }

    /// <summary>An effect made for one use: it destroys itself once its particles are gone.</summary>
    private static SceneObject OneShot(SceneObject go)
    {
        go.GetComponent<ParticleSystem>()!.PlayOnAwake = true;
        go.AddComponent<AutoDeactiveOrDestroyParticleSystem>().OnlyDeactivate = false;
        return go;
    }

    /// <summary>Shows an effect from its start: switched on if it is off, its particles cleared and played again.</summary>
    public static void Restart(SceneObject effect)
    {
        if (!effect.ActiveSelf) effect.SetActive(true);
        var ps = effect.GetComponent<ParticleSystem>();
        if (ps is null) return;
        ps.Stop(true);
        ps.Play();
    }

    private static SceneObject Muzzle()
    {
        var go = Burst("MuzzleFlash", new Color(1f, 0.85f, 0.4f), 8, 3f, 0.12f, 0.08f, 0f, true);
        var ps = go.GetComponent<ParticleSystem>()!;
        ps.ConeAngle = 15f;
        ps.EndSizeFactor = 1.5f;
        return go;
    }

    private static SceneObject Explosion()
    {
        var go = new SceneObject("Explosion");
        Part(go.Transform, "Fire", new Color(1f, 0.55f, 0.1f), 60, 7f, 1.4f, 0.9f, -0.2f, true);
        Part(go.Transform, "Smoke", new Color(0.2f, 0.2f, 0.2f, 0.8f), 40, 3f, 2.2f, 2.5f, -0.05f, false);
        Part(go.Transform, "Debris", new Color(0.25f, 0.2f, 0.15f), 30, 10f, 0.15f, 1.5f, 1f, false);
        // The flash: one big short-lived glow.
        var ps = Spray(go, new Color(1f, 0.95f, 0.7f), 1, 0f, 6f, 0.25f, 0f, true);
        ps.Duration = 2.5f;
        ps.EndSizeFactor = 2f;
        ps.EndColor = new Color(1f, 0.5f, 0.1f, 0f);
        ps.Shape = ParticleShape.Point;
        var auto = go.AddComponent<AutoDeactiveOrDestroyParticleSystem>();
        auto.OnlyDeactivate = false;
        go.AddComponent<SpecialEffect>().Sound = GameSounds.Blast;
        return go;
    }

    /// <summary>The water a broken hydrant throws up: it gushes for its duration, then switches itself off.</summary>
    public static SceneObject HydrantFountain()
    {
        var go = new SceneObject("HydrantFountain");
        var spray = new SceneObject("Spray");
        spray.Transform.SetParent(go.Transform, false);
        spray.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        spray.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var ps = spray.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.Duration = 8f;
        ps.MaxParticles = 160;
        ps.EmissionRate = 70f;
        ps.StartLifetime = 1.6f;
        ps.StartSpeed = 9f;
        ps.StartSpeedRandom = 1.5f;
        ps.StartSize = 0.18f;
        ps.EndSizeFactor = 2.5f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 8f;
        ps.ShapeRadius = 0.08f;
        ps.GravityModifier = 1f;
        ps.StartColor = new Color(0.75f, 0.85f, 1f, 0.8f);
        ps.EndColor = new Color(0.85f, 0.9f, 1f, 0f);
        go.AddComponent<ControlPS>();
        return go;
    }

    private static void Part(Transform parent, string name, Color color, int count, float speed, float size, float life, float gravity, bool additive)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent, false);
        var ps = Spray(go, color, count, speed, size, life, gravity, additive);
        ps.StartSpeedRandom = speed * 0.4f;
        ps.EndSizeFactor = 2f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.5f;
    }
}
