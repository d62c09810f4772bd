using System.Numerics;

namespace Game;

/// <summary>When the free camera was asked for and none flies yet, makes one south of the city, high over it.</summary>
internal sealed class FreeCameraBuildPass : ICityBuildPass
{
    public void Run(CityBuildContext ctx)
    {
        if (FreeCamera.Requested && !FreeCamera.Current)
        {
            var d = ctx.Data;
            var c = d.Bounds.Center;
            FreeCamera.Create(new Vector3(c.X, ctx.Ground + 120f, d.Bounds.MinZ - 60f), 0f, 35f);
        }
    }
}
