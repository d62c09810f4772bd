using System.Numerics;
using Engine;

namespace Game;

/// <summary>Puts the scene camera where the city starts once the city exists (until the camera rig takes over).</summary>
public sealed class StartView : Behaviour
{
    protected override void Start()
    {
        var scene = CityScene.Current;
        var city = scene.IsAlive() ? scene.Data : null;
        if (city is null) { Transform.SetPositionAndRotation(new Vector3(0, 3, -8), MathX.Euler(12, 0, 0)); return; }
        var c = city.Bounds.Center;
        Transform.SetPositionAndRotation(new Vector3(c.X, city.GroundHeight + 28f, city.Bounds.MinZ - 25f), MathX.Euler(14, 0, 0));
    }
}
