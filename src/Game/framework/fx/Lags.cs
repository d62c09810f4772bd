/*
 * Carries a few settings without acting on them, and removes its own component at Start.
 */
using Engine;

namespace Game;

[NotPlaced("a marker kept for scene data nothing loads")]
public class Lags : Behaviour
{
    public bool IsLags;
    public int Count;
    public bool IsSpeedTime;
    public float TimeScale = 1f;

    protected override void Start() => Destroy(this);
}
