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

    [Fact]
    public void A_moving_shadow_is_laid_from_the_coarsest_whole_version_that_has_triangles()
    {
        var fine = Primitives.Box(new System.Numerics.Vector3(1f, 2f, 1f));
        var coarse = Primitives.Box(new System.Numerics.Vector3(1f, 2f, 1f));
        fine.Coarser = coarse; fine.CoarserBelowPixels = 8f;
        // A part left out far off ends in an empty version: its shadow keeps the last shape that has faces.
        coarse.Coarser = new Mesh(); coarse.CoarserBelowPixels = 2f;
        Assert.Same(coarse, fine.ShadowSource);
        Assert.Same(coarse, coarse.ShadowSource);
        // A version less the faces turned from the eye lays the whole shape: the sun sees the others.
        var turned = fine.TurnedTo(new System.Numerics.Vector3(0f, 0f, -10f));
        Assert.True(turned.Triangles.Length < fine.Triangles.Length);
        Assert.Same(coarse, turned.ShadowSource);
        var lone = Primitives.Sphere(0.5f, 8, 6);
        Assert.Same(lone, lone.ShadowSource);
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

    [Fact]
    public void A_dense_mesh_without_coarser_versions_is_drawn_merged_on_a_grid_once_it_spans_a_few_pixels()
    {
        var dense = Primitives.Sphere(0.5f, 32, 24);
        Assert.Same(dense, dense.ForScreenSize(3f));
        var merged = dense.ForScreenSize(2.9f);
        Assert.NotSame(dense, merged);
        Assert.Same(merged, dense.ForScreenSize(0.5f));
        Assert.InRange(merged.Triangles.Length, 3 * 20, dense.Triangles.Length / 2);
        // Every merged corner is the mean of fine ones sharing a tenth of the box, so it lies within that of the surface.
        float cell = dense.Bounds.Size.X / 10f;
        Assert.All(merged.Vertices, p => Assert.InRange(p.Length(), 0.5f - cell * 1.8f, 0.5f + 1e-4f));
        Assert.All(merged.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        int outwards = 0;
        for (int i = 0; i < merged.Triangles.Length; i += 3)
        {
            var (a, b, c) = (merged.Vertices[merged.Triangles[i]], merged.Vertices[merged.Triangles[i + 1]], merged.Vertices[merged.Triangles[i + 2]]);
            if (System.Numerics.Vector3.Dot(System.Numerics.Vector3.Cross(b - a, c - a), a + b + c) > 0f) outwards++;
        }
        Assert.Equal(merged.Triangles.Length / 3, outwards);

        // An edit is followed; a mesh with its own coarser versions, or a light one, keeps what it has.
        dense.Vertices = dense.Vertices.Select(p => p * 2f).ToArray();
        dense.MarkChanged();
        Assert.Contains(dense.ForScreenSize(1f).Vertices, p => p.Length() > 0.9f);
        var chained = Primitives.Sphere(0.5f, 32, 24);
        chained.Coarser = Primitives.Sphere(0.5f, 6, 4); chained.CoarserBelowPixels = 8f;
        Assert.Same(chained.Coarser, chained.ForScreenSize(1f));
        var light = Primitives.Sphere(0.5f, 8, 6);
        Assert.Same(light, light.ForScreenSize(1f));
    }
}
