using System.Numerics;

namespace Engine;

/// <summary>What the bake reads: walkable ground triangles and obstacle boxes, plus the agent's size.</summary>
public sealed class NavMeshBuildInput
{
    public List<Vector3> Vertices { get; } = [];
    public List<int> Triangles { get; } = [];
    public List<NavObstacleBox> Obstacles { get; } = [];
    public float CellSize { get; set; } = 0.5f;
    public float AgentRadius { get; set; } = 0.3f;
    public float AgentHeight { get; set; } = 2f;
    public float MaxSlopeDegrees { get; set; } = 45f;
    public float StepHeight { get; set; } = 0.4f;
    /// <summary>Longest side of a polygon (metres): smaller ones give straighter plans, larger ones faster searches.</summary>
    public float MaxPolygonSize { get; set; } = 16f;
    /// <summary>When set, only ground inside this XZ rectangle (min, max) is baked.</summary>
    public (Vector2 Min, Vector2 Max)? Area { get; set; }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        int i = Vertices.Count;
        Vertices.Add(a); Vertices.Add(b); Vertices.Add(c);
        Triangles.Add(i); Triangles.Add(i + 1); Triangles.Add(i + 2);
    }

    /// <summary>A flat walkable rectangle from two corners (XZ) at height y.</summary>
    public void AddQuad(float x0, float z0, float x1, float z1, float y = 0f)
    {
        var a = new Vector3(x0, y, z0); var b = new Vector3(x1, y, z0);
        var c = new Vector3(x1, y, z1); var d = new Vector3(x0, y, z1);
        AddTriangle(a, c, b);
        AddTriangle(a, d, c);
    }

    /// <summary>Adds a mesh's triangles placed by a matrix (walkable ones are chosen by slope).</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 localToWorld)
    {
        int offset = Vertices.Count;
        foreach (var v in mesh.Vertices) Vertices.Add(Vector3.Transform(v, localToWorld));
        foreach (var t in mesh.Triangles) Triangles.Add(offset + t);
    }
}
