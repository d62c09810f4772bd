using System.Numerics;

namespace Engine;

/// <summary>Triangle mesh data in local space. Renderers and colliders read it; deformation writes it.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] UV { get; set; } = [];
    /// <summary>Per-vertex colours, or empty for none.</summary>
    public Color[] Colors { get; set; } = [];
    public int[] Triangles { get; set; } = [];

    /// <summary>Rises on every change; backends re-upload when it differs from what they hold.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    public int VertexCount => Vertices.Length;

    /// <summary>A version with fewer triangles, drawn instead when the object covers less than <see cref="CoarserBelowPixels"/> on screen.</summary>
    public Mesh? Coarser { get; set; }

    /// <summary>The radius, in pixels, of the drawn object's bounding sphere below which <see cref="Coarser"/> is drawn.</summary>
    public float CoarserBelowPixels { get; set; }

    /// <summary>
    /// The mesh to draw for an object whose bounding sphere covers <paramref name="pixels"/> of radius on screen. A dense
    /// mesh with no coarser version of its own is drawn with its vertices merged on a grid once it spans a few pixels.
    /// </summary>
    public Mesh ForScreenSize(float pixels)
    {
        var m = this;
        while (m.Coarser is { } c && pixels < m.CoarserBelowPixels) m = c;
        if (pixels >= MeshCluster.BelowPixels || m.Coarser is not null || m.Triangles.Length < MeshCluster.MinTriangles * 3) return m;
        return m.Merged() ?? m;
    }

    /// <summary>
    /// What a moving shadow lays down for this mesh as drawn: the whole mesh a facing variant was cut from (the sun sees
    /// other faces than the eye), at its coarsest version that still has triangles (a shadow shows only the outline).
    /// </summary>
    public Mesh ShadowSource
    {
        get
        {
            var m = facingSource ?? this;
            while (m.Coarser is { } c && c.Triangles.Length > 0) m = c;
            return m;
        }
    }

    // The merged version with the version of this mesh it was made from, handed over as one.
    private Tuple<int, Mesh?>? merged;

    private Mesh? Merged()
    {
        var m = Volatile.Read(ref merged);
        if (m is null || m.Item1 != Version)
        {
            // Worked out again after every edit (a dent); a race only works it out twice.
            m = Tuple.Create(Version, MeshCluster.Coarse(this));
            Volatile.Write(ref merged, m);
        }
        return m.Item2;
    }

    internal MeshFacing? facing;
    // For a mesh that is a facing variant of another: the version of the source it was cut from.
    internal int facingOf;
    internal Mesh? facingSource;

    /// <summary>This mesh less the faces across its axes that an eye at <paramref name="localEye"/>, in the mesh's own space, sees from behind.</summary>
    public Mesh TurnedTo(Vector3 localEye) => MeshFacing.Of(this).For(localEye);

    /// <summary>Call after writing the arrays.</summary>
    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathX.NormalizedOrZero(n[i]);
        Normals = n;
        Version++;
    }

    public Mesh Copy() => new()
    {
        Name = Name,
        Vertices = (Vector3[])Vertices.Clone(),
        Normals = (Vector3[])Normals.Clone(),
        UV = (Vector2[])UV.Clone(),
        Colors = (Color[])Colors.Clone(),
        Triangles = (int[])Triangles.Clone(),
        Bounds = Bounds,
    };
}
