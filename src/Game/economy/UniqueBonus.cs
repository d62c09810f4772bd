using Engine;

namespace Game;

/// <summary>A unique bonus granted to the player: the object it gave and who hears when it ends.</summary>
public sealed class UniqueBonus
{
    public SceneObject? BonusObject;
    public event Action<BonusType>? EndBonusEvent;

    public UniqueBonus(SceneObject? bonusObject) => BonusObject = bonusObject;

    public UniqueBonus(SceneObject? bonusObject, Action<BonusType>? onEnd) : this(bonusObject) => EndBonusEvent += onEnd;

    public void EndBonusActivate() => EndBonusEvent?.Invoke(BonusType.ByTime);
}
