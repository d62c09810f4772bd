using Engine;

namespace Game;

/// <summary>A car lying on its roof loses life every second.</summary>
public sealed class VumpCarRotate : Behaviour
{
    public Transform tf = null!;
    public CrLScrN? car;
    public float z;
    public float dmgTimer = 1f;
    public float currTime;

    protected override void Awake()
    {
        tf = Transform;
        car = GetComponent<CrLScrN>();
    }

    protected override void Update()
    {
        z = MathX.Repeat(tf.EulerAngles.Z, 360f);
        if (z <= 150f || z >= 210f) return;
        currTime += TmngrScr.TimeDeltaTime;
        if (currTime < dmgTimer) return;
        currTime = 0f;
        if (car.IsAlive()) car.SetDamage(5f);
    }
}
