/*
 * Reads heading in degrees from where +Z lands; +X gives 90.
 */
using System.Numerics;

namespace Engine;

internal static class QuaternionX
{
    public static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }
}
