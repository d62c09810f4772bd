using Engine;

namespace Game;

/// <summary>
/// Test buttons that hurt or kill the player, or the car the player drives. It ships unused: its object is
/// removed as soon as it is created.
/// </summary>
[NotPlaced("a level-editing tool")]
public sealed class EditorHealtherTest : Behaviour
{
    public const int KillDamage = 200, SmallDamage = 10;

    protected override void Awake() => Destroy(SceneObject);

    public void KillPlayer() => Damage(KillDamage);

    public void Takedamage() => Damage(SmallDamage);

    /// <summary>The car's life when the player drives (its "SetDamage" receiver), the player's health otherwise.</summary>
    public static void Damage(int damage)
    {
        var info = PlScrN.Info;
        var controlled = PlScrN.CurrentObjectPlayerControl;
        bool driving = controlled.IsAlive() && info.IsAlive() && controlled != info.TF;
        if (driving)
        {
            controlled!.SceneObject.SendMessage("SetDamage", (float)damage);
            return;
        }
        var life = info.IsAlive() ? info.LifeControl : null;
        if (life.IsAlive()) life.TakeDamage(damage, false, (SceneObject?)null);
    }
}
