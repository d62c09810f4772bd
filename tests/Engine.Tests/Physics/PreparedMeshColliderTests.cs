/*
 * Casts rays straight down onto four copies of one sphere mesh, 20 m apart, and compares mesh
 * colliders prepared in the background with ones left alone. The copies at x 0 and 20 have unit
 * scale; those at 40 and 60 are stretched to (2, 1, 2). They are made first, one step is run, and
 * then each offset is tried on both pairs.
 */
using System.Numerics;

namespace Engine.Tests;

public class PreparedMeshColliderTests
{
    [Fact]
    public void A_mesh_collider_prepared_ahead_answers_rays_as_one_built_on_the_spot()
    {
        using var f = new PhysicsFixture();
        var hill = Primitives.Sphere(3f, 12, 8);
        SceneObject Make(string name, float x, bool prepare, Vector3 scale)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(x, 0, 0);
            o.Transform.LocalScale = scale;
            var c = o.AddComponent<MeshCollider>();
            c.SharedMesh = hill;
            if (prepare) c.PrepareInBackground();
            return o;
        }
        Make("plain", 0, false, Vector3.One);
        Make("prepared", 20, true, Vector3.One);
        // Prepared for unit scale: a scaled object works its triangles out again.
        Make("scaled", 40, true, new Vector3(2, 1, 2));
        Make("scaled-plain", 60, false, new Vector3(2, 1, 2));
        f.Step();
        foreach (float dz in new[] { -2.5f, -1f, 0f, 0.7f, 2.2f })
        {
            Assert.True(Physics.Raycast(new Vector3(0, 10, dz), -Vector3.UnitY, out var a, 50f));
            Assert.True(Physics.Raycast(new Vector3(20, 10, dz), -Vector3.UnitY, out var b, 50f));
            Assert.Equal("prepared", b.Collider!.Name);
            Assert.Equal(a.Distance, b.Distance, 4);
            Assert.Equal(a.Normal, b.Normal);
            // The offset doubles with the Z scale to strike the same spot of the mesh: radius 3
            // becomes 6, so -2.5 turns into -5.
            Assert.True(Physics.Raycast(new Vector3(40, 10, dz * 2), -Vector3.UnitY, out var c, 50f));
            Assert.True(Physics.Raycast(new Vector3(60, 10, dz * 2), -Vector3.UnitY, out var d, 50f));
            Assert.Equal(d.Distance, c.Distance, 4);
        }
    }
}
