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
        // The roll about the car's own length, 180 on the roof, whichever way the car faces.
        z = MathX.Repeat(MathF.Atan2(tf.Right.Y, tf.Up.Y) * MathX.Rad2Deg, 360f);
        if (z <= 150f || z >= 210f) return;
        currTime += TmngrScr.TimeDeltaTime;
        if (currTime < dmgTimer) return;
        currTime = 0f;
        if (car.IsAlive()) car.SetDamage(5f);
    }
}
