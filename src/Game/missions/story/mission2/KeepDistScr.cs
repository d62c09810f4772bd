using Engine;

namespace Game;

/// <summary>
/// The chase's distance watchdog on the fleeing car: the driver runs free while the player keeps within
/// <see cref="desiredDistance"/>, slows to 60 in the band up to <see cref="terminationDist"/>, and beyond it the chase is
/// lost once (<see cref="OnTermination"/>) until <see cref="Reset"/>.
/// </summary>
public sealed class KeepDistScr : Behaviour
{
    public const float SlowSpeed = 60f, SlowedBelow = 80f;

    public float desiredDistance = 250f, terminationDist = 250f;
    public AboutCar? playerInfo, thisInfo;
    public bool terminated;

    public event Action? OnTermination;

    protected override void Start() => thisInfo = GetComponent<AboutCar>();

    protected override void Update()
    {
        if (terminated) return;
        if (!thisInfo.IsAlive() || thisInfo!.TF is null)
        {
            EditorDebugError.AnyError(typeof(KeepDistScr), "thisInfo.TF is null", false);
            return;
        }
        if (!playerInfo.IsAlive() || playerInfo!.TF is null)
        {
            EditorDebugError.AnyError(typeof(KeepDistScr), "playerInfo.TF is null", false);
            return;
        }
        float d2 = System.Numerics.Vector3.DistanceSquared(thisInfo.TF.Position, playerInfo.TF.Position);
        var ai = thisInfo.AI as TScarsAITraff;
        if (d2 <= desiredDistance * desiredDistance)
        {
            if (ai.IsAlive()) ai!.limitSpeed = ai.isSpeedLimited = false;
        }
        else if (d2 > terminationDist * terminationDist)
        {
            terminated = true;
            OnTermination?.Invoke();
        }
        else if (ai.IsAlive() && !(ai!.isSpeedLimited && ai.maximumSpeed < SlowedBelow))
        {
            ai.limitSpeed = ai.isSpeedLimited = true;
            ai.maximumSpeed = ai.speedLimit = SlowSpeed;
        }
    }

    public void Reset() => terminated = false;
}
