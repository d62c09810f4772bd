using System.Numerics;
using Engine;

namespace Game;

/// <summary>Marks a surface with a fixed impact kind for the cover modes' guns.</summary>
public sealed class BulhitN : Behaviour
{
    public enum Material { Wood = 0, Metal = 1, Concrete = 2, Dirt = 3, Sand = 4 }

    public Material material = Material.Concrete;

    public void Hit(Vector3 point, Vector3 normal)
    {
        var pool = BullHitCtrlPool.I;
        if (pool.IsAlive()) pool!.Hit((int)material, point, normal);
    }
}
