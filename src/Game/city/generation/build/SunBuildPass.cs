using System.Numerics;
using Engine;

namespace Game;

/// <summary>Makes the sun: the one light over the city, and where the haze over it thins.</summary>
internal sealed class SunBuildPass : ICityBuildPass
{
    public void Run(CityBuildContext ctx)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.SetParent(ctx.Parent, false);
        sun.Transform.Rotation = MathX.Euler(new Vector3(50f, -35f, 0f));
        sun.AddComponent<Light>().Intensity = 1.05f;
        // The haze thins above the rooftops, so the city seen from high up keeps its colours.
        RenderSettings.FogLiftFrom = ctx.Ground + 10f;
    }
}
