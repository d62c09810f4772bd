using System.Numerics;

namespace Engine;

/// <summary>
/// The faces of a mesh that lie flat across one of its local axes (a box's sides, window bands on walls), sorted by axis
/// and side, so a drawing can leave out those turned away from the eye: back faces are culled anyway, but the software
/// rasteriser pays for their vertices and their set-up first. Only faces the eye is wholly behind are left out, so the
/// picture is the same.
/// </summary>
internal sealed class MeshFacing
{
    // A mesh gains nothing from this unless at least this share of its triangles lie across an axis.
    private const float MinShare = 0.25f;

    private readonly Mesh source;
    private readonly object sync = new();
    private int version = int.MinValue;
    private bool useful;
    // Per axis and side (axis * 2, +1 for the faces turned to the negative side): the face of each triangle (-1 for none),
    // and the plane beyond which the eye sees none of that set: below the lowest of the faces turned to the positive side,
    // above the highest of those turned to the negative side.
    private int[] faceOf = [];
    private readonly float[] turnedAway = new float[6];
    private readonly bool[] present = new bool[6];
    private float eps;
    private readonly Mesh?[] variants = new Mesh?[64];

    private MeshFacing(Mesh source) => this.source = source;

    internal static MeshFacing Of(Mesh m)
    {
        if (m.facing is { } f) return f;
        var made = new MeshFacing(m);
        return Interlocked.CompareExchange(ref m.facing, made, null) ?? made;
    }

    /// <summary>Whether the mesh has enough faces across its axes for leaving some out to pay.</summary>
    public bool Useful
    {
        get
        {
            if (version != source.Version) lock (sync) Analyse();
            return useful;
        }
    }

    /// <summary>The mesh less the faces that <paramref name="localEye"/> (the eye in the mesh's own space) is behind; the mesh itself when there are none.</summary>
    public Mesh For(Vector3 localEye)
    {
        if (version != source.Version) lock (sync) Analyse();
        if (!useful) return source;
        int mask = 0;
        for (int a = 0; a < 3; a++)
        {
            float e = a == 0 ? localEye.X : a == 1 ? localEye.Y : localEye.Z;
            if (present[a * 2] && e < turnedAway[a * 2] - eps) mask |= 1 << (a * 2);
            if (present[a * 2 + 1] && e > turnedAway[a * 2 + 1] + eps) mask |= 1 << (a * 2 + 1);
        }
        if (mask == 0) return source;
        var v = Volatile.Read(ref variants[mask]);
        if (v is not null && v.facingOf == version) return v;
        lock (sync)
        {
            Analyse();
            return Variant(mask);
        }
    }

    private void Analyse()
    {
        if (version == source.Version) return;
        var p = source.Vertices;
        var t = source.Triangles;
        int tris = t.Length / 3, across = 0;
        faceOf = new int[tris];
        Array.Fill(turnedAway, 0f);
        Array.Fill(present, false);
        for (int i = 0; i < tris; i++)
        {
            faceOf[i] = -1;
            int ia = t[i * 3], ib = t[i * 3 + 1], ic = t[i * 3 + 2];
            if ((uint)ia >= (uint)p.Length || (uint)ib >= (uint)p.Length || (uint)ic >= (uint)p.Length) continue;
            Vector3 a = p[ia], b = p[ib], c = p[ic];
            // The engine's winding: the front is where this cross product points.
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len < 1e-12f) continue;
            for (int ax = 0; ax < 3; ax++)
            {
                float na = ax == 0 ? n.X : ax == 1 ? n.Y : n.Z;
                if (MathF.Abs(na) < len * 0.99999f) continue;
                float ca = Coord(a, ax), cb = Coord(b, ax), cc = Coord(c, ax);
                if (MathF.Max(ca, MathF.Max(cb, cc)) - MathF.Min(ca, MathF.Min(cb, cc)) > 1e-5f * MathF.Max(1f, MathF.Abs(ca))) break;
                int set = ax * 2 + (na > 0 ? 0 : 1);
                // The corner that keeps the test on the safe side.
                float plane = na > 0 ? MathF.Min(ca, MathF.Min(cb, cc)) : MathF.Max(ca, MathF.Max(cb, cc));
                if (!present[set]) { present[set] = true; turnedAway[set] = plane; }
                else turnedAway[set] = na > 0 ? MathF.Min(turnedAway[set], plane) : MathF.Max(turnedAway[set], plane);
                faceOf[i] = set;
                across++;
                break;
            }
        }
        var size = source.Bounds.Size;
        eps = 1e-4f * MathF.Max(1e-3f, MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        useful = tris > 0 && across >= tris * MinShare;
        version = source.Version;
    }

    private static float Coord(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private Mesh Variant(int mask)
    {
        var v = variants[mask];
        if (v is not null && v.facingOf == version) return v;
        var t = source.Triangles;
        var kept = new List<int>(t.Length);
        for (int i = 0; i < faceOf.Length; i++)
        {
            int f = faceOf[i];
            if (f >= 0 && (mask & (1 << f)) != 0) continue;
            kept.Add(t[i * 3]); kept.Add(t[i * 3 + 1]); kept.Add(t[i * 3 + 2]);
        }
        // A changed mesh refills the variant it had, so whoever holds its copy on the GPU updates it rather than adding one.
        v ??= new Mesh();
        StaticMeshGrid.FillPiece(v, source, kept);
        v.facingOf = version;
        v.facingSource = source;
        Volatile.Write(ref variants[mask], v);
        return v;
    }
}
