/*
 * Stamps the fire or smoke template name into the caller's parameters and passes them to
 * VisualEffectController, returning the effect object so that the caller can destroy it later.
 */
using Engine;

namespace Game;

/// <summary>The two engine effects of a damaged car.</summary>
public static class CarVisualEffectController
{
    public const string Fire = "CarEngineFire";
    public const string Smoke = "CarEngineSmoke";

    public static SceneObject? AddFire(DefaultParameters p, bool damage)
    {
        p.nameTemplate = Fire;
        return VisualEffectController.AddGO(p);
    }

    public static SceneObject? AddSmoke(DefaultParameters p)
    {
        p.nameTemplate = Smoke;
        return VisualEffectController.AddGO(p);
    }
}
