using Engine;

namespace Game;

public class Lags : Behaviour
{
    public bool IsLags;
    public int Count;
    public bool IsSpeedTime;
    public float TimeScale = 1f;

    protected override void Start() => Destroy(this);
}
