using System.Numerics;
using Engine;

namespace Game;

/// <summary>Makes the lane network's registry and the traffic lights, grouped by junction in their order there.</summary>
internal sealed class TrafficBuildPass : ICityBuildPass
{
    public void Run(CityBuildContext ctx)
    {
        var d = ctx.Data;
        // The registry reads its data when it wakes, so it is filled before it is switched on.
        var traffic = new SceneObject("TrafficManager");
        traffic.SetActive(false);
        traffic.Transform.SetParent(ctx.Parent, false);
        traffic.AddComponent<TSmngrN>().lanes = d.Lanes;
        traffic.SetActive(true);
        var lights = ctx.Group("TrafficLights");
        foreach (var g in d.TrafficLights.GroupBy(l => l.Junction))
        {
            var jo = CityBuildContext.Group("Junction_" + g.Key, lights);
            foreach (var place in g.OrderBy(p => p.Order))
            {
                var o = new SceneObject("Light_" + place.Order);
                o.Transform.SetParent(jo, false);
                o.Transform.Position = place.Position;
                o.Transform.Rotation = MathX.Euler(new Vector3(0, place.Yaw, 0));
                o.AddComponent<TrafficLightSpot>().Place = place;
            }
        }
    }
}
