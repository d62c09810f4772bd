using System.Numerics;
using Engine;

namespace Game;

/// <summary>Makes one object per building site at its entrance, facing out, holding where cars drive in.</summary>
internal sealed class SiteBuildPass : ICityBuildPass
{
    public void Run(CityBuildContext ctx)
    {
        var sites = ctx.Group("Sites");
        foreach (var s in ctx.Data.Sites)
        {
            var o = new SceneObject(s.Kind.ToString());
            o.Transform.SetParent(sites, false);
            o.Transform.Position = s.Entrance;
            o.Transform.Rotation = MathX.Euler(new Vector3(0, s.Yaw, 0));
            var c = o.AddComponent<CitySite>();
            (c.Kind, c.Entrance, c.DriveIn, c.Yaw, c.Inside) = (s.Kind, s.Entrance, s.DriveIn, s.Yaw, s.Inside);
        }
    }
}
