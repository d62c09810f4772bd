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
}
