using System.Collections;
using Engine;

namespace Game;

/// <summary>A thing lying on the street to be picked up; unclaimed, it vanishes after <see cref="LifeTime"/> seconds of game time.</summary>
public class DropObject : TriggerElement
{
    /// <summary>Seconds of game time it lies; negative, for good.</summary>
    public float LifeTime = 15f;
    private Routine? burn;

    protected override void Awake() => Conditions = ConditionsTakeDropObject;

    public virtual bool ConditionsTakeDropObject(SceneObject sender) => true;

    public void Burn(bool state)
    {
        if (!state)
        {
            if (burn is not null) StopRoutine(burn);
            burn = null;
            return;
        }
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        if (LifeTime >= 0f) burn = StartRoutine(Expire(LifeTime));
    }

    private IEnumerator Expire(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        burn = null;
        Destroy(SceneObject);
    }
}
