using System.Numerics;

namespace Engine;

/// <summary>Bakes the navigation mesh from a scene's static colliders.</summary>
public static class NavMeshBuilder
{
    /// <summary>
    /// Adds static, solid colliders: boxes give their top face as ground and their volume as an
    /// obstacle, meshes give their triangles (walkable by slope), spheres and capsules block their bounds.
    /// Colliders on rigid bodies, triggers and inactive ones move or let bodies through, so they are left out.
    /// </summary>
    public static void AddColliders(this NavMeshBuildInput input, IEnumerable<Collider> colliders)
    {
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger || c.AttachedRigidbody is not null) continue;
            var t = c.Transform;
            switch (c)
            {
                case BoxCollider box:
                {
                    var m = t.LocalToWorldMatrix;
                    var h = box.Size * 0.5f;
                    Vector3 P(float x, float y, float z) => Vector3.Transform(box.Center + new Vector3(x * h.X, y * h.Y, z * h.Z), m);
                    input.AddTriangle(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1));
                    input.AddTriangle(P(-1, 1, -1), P(1, 1, 1), P(1, 1, -1));
                    var scale = t.LossyScale;
                    var centre = Vector3.Transform(box.Center, m);
                    float yaw = MathX.ToEuler(t.Rotation).Y;
                    input.Obstacles.Add(new NavObstacleBox(centre, Vector3.Abs(h * scale), yaw));
                    break;
                }
                case MeshCollider mesh:
                {
                    var filter = c.SceneObject.GetComponent<MeshFilter>();
            var m = mesh.SharedMesh ?? (filter.IsAlive() ? filter.Mesh : null);
                    if (m is not null) input.AddMesh(m, t.LocalToWorldMatrix);
                    break;
                }
                default:
                {
                    var b = c.Bounds;
                    input.Obstacles.Add(new NavObstacleBox(b.Center, b.Extents));
                    break;
                }
            }
        }
    }

    /// <summary>Bakes the active scene's static colliders and makes the result the world's navigation mesh.</summary>
    public static NavMeshData BakeScene(float cellSize = 0.5f, float agentRadius = 0.3f, (Vector2 Min, Vector2 Max)? area = null)
    {
        var input = new NavMeshBuildInput { CellSize = cellSize, AgentRadius = agentRadius, Area = area };
        input.AddColliders(SceneObject.FindObjectsOfType<Collider>());
        var data = NavMeshData.Bake(input);
        NavMesh.SetData(data);
        return data;
    }
}
