/*
 * Supplies fixed direction vectors and conversions that drop or move axes. The letters after the
 * underscore show where the input components land, with 0 for an emptied axis. Variants with an N
 * after the type pass their result through N for unit length. The two tmp properties are shared
 * and writable, unlike the constants.
 */
using Engine;
using System.Numerics;

namespace Game;

/// <summary>Shared constant vectors and plane projections (y up, z forward).</summary>
[NotPlaced("a data shape nothing reads")]
public static class TransEx
{
    public static readonly Vector3 V3Zero = Vector3.Zero;
    public static readonly Vector3 V3One = Vector3.One;
    public static readonly Vector3 V3Up = new(0, 1, 0);
    public static readonly Vector3 V3Down = new(0, -1, 0);
    public static readonly Vector3 V3Left = new(-1, 0, 0);
    public static readonly Vector3 V3Right = new(1, 0, 0);
    public static readonly Vector3 V3Forward = new(0, 0, 1);
    public static readonly Vector3 V3Back = new(0, 0, -1);
    public static readonly Vector2 V2Zero = Vector2.Zero;
    public static readonly Vector2 V2One = Vector2.One;
    public static readonly Quaternion RotZero = Quaternion.Identity;

    private static readonly WorldStatic<Vector2> tmpV2Slot = new();
    /// <summary>
    /// Shared scratch value: it lasts only until other code sets it, so read it before calling out.
    /// </summary>
    public static Vector2 tmpV2 { get => tmpV2Slot.Value; set => tmpV2Slot.Value = value; }
    private static readonly WorldStatic<Vector3> tmpV3Slot = new();
    public static Vector3 tmpV3 { get => tmpV3Slot.Value; set => tmpV3Slot.Value = value; }

    public static Vector2 V3toV2_xz(Vector3 v) => new(v.X, v.Z);
    /// <summary>
    /// Height is dropped before normalising: (3, 5, 4) becomes (3, 4) and then (0.6, 0.8). A
    /// vertical vector gives zero.
    /// </summary>
    public static Vector2 V3toV2N_xz(Vector3 v) => N(new Vector2(v.X, v.Z));
    public static Vector2 V3toV2_xy(Vector3 v) => new(v.X, v.Y);
    public static Vector2 V3toV2_yz(Vector3 v) => new(v.Y, v.Z);
    public static Vector3 V3_x0z(Vector3 v) => new(v.X, 0, v.Z);
    public static Vector3 V3N_x0z(Vector3 v) => N(new Vector3(v.X, 0, v.Z));
    /// <summary>
    /// Lays the ground plane onto x and y: (3, 5, 4) becomes (3, 4, 0).
    /// </summary>
    public static Vector3 V3_xz0(Vector3 v) => new(v.X, v.Z, 0);
    public static Vector3 V3N_xz0(Vector3 v) => N(new Vector3(v.X, v.Z, 0));
    public static Vector3 V3N_xyz_to_xz0(Vector3 v) => V3N_xz0(v);
    public static Vector3 V2toV3_xy0(Vector2 v) => new(v.X, v.Y, 0);
    public static Vector3 V2toV3N_xy0(Vector2 v) => N(new Vector3(v.X, v.Y, 0));

    // Too short to normalise gives zero, as the engine does.
    private static Vector2 N(Vector2 v) { float l = v.Length(); return l > 1e-5f ? v / l : Vector2.Zero; }
    /// <summary>
    /// The length test also prevents division by zero, and a NaN length fails it and gives zero.
    /// </summary>
    private static Vector3 N(Vector3 v) { float l = v.Length(); return l > 1e-5f ? v / l : Vector3.Zero; }
}
