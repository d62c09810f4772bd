namespace Engine.Tests;

public class MeshLodTests
{
    [Fact]
    public void A_mesh_hands_over_to_its_coarser_versions_below_their_screen_sizes()
    {
        var fine = Primitives.Sphere(0.5f, 8, 6);
        var mid = Primitives.Sphere(0.5f, 6, 4);
        var coarse = Primitives.Sphere(0.5f, 4, 3);
        fine.Coarser = mid; fine.CoarserBelowPixels = 8f;
        mid.Coarser = coarse; mid.CoarserBelowPixels = 3f;
        Assert.Same(fine, fine.ForScreenSize(100f));
        Assert.Same(fine, fine.ForScreenSize(8f));
        Assert.Same(mid, fine.ForScreenSize(7.9f));
        Assert.Same(mid, fine.ForScreenSize(3f));
        Assert.Same(coarse, fine.ForScreenSize(2.9f));
        Assert.Same(coarse, coarse.ForScreenSize(0.1f));
        Assert.True(coarse.Triangles.Length < mid.Triangles.Length && mid.Triangles.Length < fine.Triangles.Length);
    }

    [Theory]
    [InlineData(false, 8, 6)]
    [InlineData(false, 4, 3)]
    [InlineData(true, 10, 3)]
    public void Spheres_and_capsules_have_every_quad_and_no_triangle_without_area(bool capsule, int segments, int rings)
    {
        var m = capsule ? Primitives.Capsule(0.5f, 2f, segments, rings) : Primitives.Sphere(0.5f, segments, rings);
        int bands = capsule ? rings * 2 + 1 : rings;
        // Every band of quads, less one triangle per quad in each of the two bands that close at a pole.
        Assert.Equal((bands * 2 - 2) * segments * 3, m.Triangles.Length);
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var (a, b, c) = (m.Vertices[m.Triangles[i]], m.Vertices[m.Triangles[i + 1]], m.Vertices[m.Triangles[i + 2]]);
            Assert.True(System.Numerics.Vector3.Cross(b - a, c - a).Length() > 1e-5f);
        }
    }
}
