using Engine;

namespace Game;

/// <summary>A character hit by a moving car takes damage and falls; the player's car also earns crime points.</summary>
public static class CollisionManager
{
    /// <summary>Crime points for running someone down with the player's car; the police take them when they are in the game.</summary>
    private static readonly WorldStatic<Action<int>?> addCrimeStarSlot = new();
    public static Action<int>? AddCrimeStar { get => addCrimeStarSlot.Value; set => addCrimeStarSlot.Value = value; }

    public static void CollisionEnterCharacter(CharAbout? character, Collision collision)
    {
        if (!character.IsAlive()) return;
        var car = collision.SceneObject.GetComponentInParent<AboutCar>();
        if (!car.IsAlive() || !car.Controller.IsAlive() || !(car.Controller.speed > 1f)) return;
        float v = car.RB.IsAlive() ? car.RB.Velocity.Length() : 0f;
        var health = character.LifeControl;
        if (!health.IsAlive()) return;
        bool player = PlScrN.Info.IsAlive() && PlScrN.Info == character;
        if (player)
        {
            if (v < 3f) return;
            health.TakeDamage((int)Math.Clamp(v, 0f, 20f), true, car.SceneObject);
            if (character.Character.IsAlive()) character.Character.FallBackAndGetUp();
            return;
        }
        if (v < 1.5f) return;
        health.TakeDamage((int)Math.Clamp(5f * v, 0f, 100f), true, car.SceneObject);
        if (character.Character.IsAlive()) character.Character.FallBackAndGetUp();
        var hub = PlCtrl.I;
        if (hub.IsAlive() && hub.CarControl.IsPlayerCar(car))
        {
            int max = Math.Max(1, health.Health);
            int points = v > max ? 20 : (int)(v / max * 20f);
            AddCrimeStar?.Invoke(points);
        }
    }
}
