using System.Numerics;
using Engine;

namespace Game;

/// <summary>Makes one object per district, named after it, at the centre of its area on the ground.</summary>
internal sealed class DistrictBuildPass : ICityBuildPass
{
    public void Run(CityBuildContext ctx)
    {
        var districts = ctx.Group("Districts");
        foreach (var di in ctx.Data.Districts)
        {
            var o = new SceneObject(di.Name);
            o.Transform.SetParent(districts, false);
            var c = di.Area.Center;
            o.Transform.Position = new Vector3(c.X, ctx.Ground, c.Y);
            var cd = o.AddComponent<CityDistrict>();
            (cd.Id, cd.Area) = (di.Id, di.Area);
        }
    }
}
