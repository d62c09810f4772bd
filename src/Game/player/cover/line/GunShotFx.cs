using Engine;

namespace Game;

/// <summary>The shot's sound and muzzle flash a simple gun carries, for the fighters a level or a cutscene builds.</summary>
public static class GunShotFx
{
    public static void Add(SceneObject gunObj)
    {
        var sound = gunObj.AddComponent<AudioSource>();
        sound.Clip = CombatSounds.Shot;
        sound.SpatialBlend = 1f;
        var flash = new SceneObject("MuzzleFlash");
        flash.Transform.SetParent(gunObj.Transform, false);
        var ps = flash.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.StartLifetime = 0.08f;
        ps.StartSize = 0.25f;
        ps.StartSpeed = 2f;
        ps.Additive = true;
        ps.StartColor = new Color(1f, 0.85f, 0.4f);
        ps.EndColor = new Color(1f, 0.6f, 0.2f, 0f);
    }
}
