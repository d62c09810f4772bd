using System.Collections.Immutable;
using Engine;

namespace Game;

/// <summary>
/// The combat effects (files under assets/Templates/Game/VisualEffects): the explosion and sparks the cars and
/// explosions ask for by name, the muzzle flash, blood and the six impact surfaces the bullet pool copies.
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

    public static void Register()
    {
        TemplateLoader.Install("Game/VisualEffects/");
        VisualEffectController.AddDamage = go => go.AddComponent<ExpDmgScr>();
        VisualEffectController.AddPush = (go, force) => go.AddComponent<ExpForceScrN>().explosionForce = force;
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
}
