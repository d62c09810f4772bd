using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Makes the sun: the one light over the city, warm against a cool sky light in the shade; where the haze over it
/// thins; the street that moving shadows fall on, and the buildings and trees whose shadows are baked once.
/// </summary>
internal sealed class SunBuildPass : ICityBuildPass
{
    /// <summary>Parts smaller than this across cast no baked shadow: it would be under a texel of the map.</summary>
    private const float SmallestCaster = 0.4f;

    public void Run(CityBuildContext ctx)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.SetParent(ctx.Parent, false);
        sun.Transform.Rotation = MathX.Euler(new Vector3(50f, -35f, 0f));
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.95f;
        light.Color = new Color(1f, 0.9f, 0.74f);
        RenderSettings.AmbientLight = new Color(0.56f, 0.62f, 0.74f);
        // The haze thins above the rooftops, so the city seen from high up keeps its colours.
        RenderSettings.FogLiftFrom = ctx.Ground + 10f;
        // Just over the kerbs, so the pavements do not hide the shadows of those who walk them; on the road it is a hand's breadth up.
        RenderSettings.ShadowPlane = ctx.Ground + ctx.Data.Config.PavementHeight + 0.03f;
        RenderSettings.BakedShadow = Casters(ctx);
    }

    private static BakedShadow Casters(CityBuildContext ctx)
    {
        var baked = new BakedShadow();
        foreach (var group in (ReadOnlySpan<string>)["Buildings", "Furniture"])
        {
            if (ctx.Parent.Find(group) is not { } g) continue;
            foreach (var r in g.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                var mesh = r.Mesh;
                if (mesh is null || mesh.VertexCount == 0 || r.SharedMaterial.Color.A < 1f || !r.SharedMaterial.Lit) continue;
                var world = r.Transform.LocalToWorldMatrix;
                var size = mesh.Bounds.Transformed(world).Size;
                if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < SmallestCaster) continue;
                baked.Add(r);
            }
        }
        return baked;
    }
}
