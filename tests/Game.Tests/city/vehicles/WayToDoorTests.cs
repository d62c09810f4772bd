using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The walk to a car's door: straight when the way is clear, else round the nearer corner of the body.</summary>
public class WayToDoorTests
{
    // A 1.8 m by 4 m body; the right-hand door half a metre out from its side, a little ahead of the middle.
    private static readonly Bounds Body = new(new Vector3(0f, 0.6f, 0f), new Vector3(0.9f, 0.6f, 2f));
    private static readonly Vector3 Door = new(1.35f, 0.3f, 0.3f);
    private const float Clearance = 0.3f, Turned = 0.6f;

    [Theory]
    [InlineData(3f, 0f, 1.35f, 0.3f)]      // beside the door: straight to it
    [InlineData(1.4f, -5f, 1.35f, 0.3f)]   // behind, on the door's line: straight along the side
    [InlineData(0f, -4f, 1.5f, -2.6f)]     // behind the boot: the rear corner on the door's side
    [InlineData(0f, 4f, 1.5f, 2.6f)]       // ahead of the bonnet: the front corner on the door's side
    [InlineData(-3f, -3f, 1.5f, -2.6f)]    // behind and to the far side: round the back
    [InlineData(-3f, 1.5f, -1.5f, 2.6f)]   // on the far side, nearer the front: round the front
    [InlineData(1.5f, -2.6f, 1.35f, 0.3f)] // at the rear corner: on to the door
    [InlineData(-1.5f, -2.6f, 1.5f, -2.6f)] // at the far rear corner: across the back
    public void The_way_leads_round_the_body(float x, float z, float wayX, float wayZ)
    {
        foreach (float yaw in new[] { 0f, 90f, 217f })
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
            var car = new Vector3(40f, 2f, -7f);
            Vector3 World(float lx, float ly, float lz) => car + Vector3.Transform(new Vector3(lx, ly, lz), rot);
            var way = VisualGetInCar.WayAround(World(x, 0f, z), World(Door.X, Door.Y, Door.Z), car, rot, Body, Clearance, Turned);
            var want = World(wayX, 0f, wayZ);
            Assert.True(new Vector2(way.X - want.X, way.Z - want.Z).Length() < 1e-3f, $"yaw {yaw}: {way} instead of {want}");
            Assert.Equal(World(Door.X, Door.Y, Door.Z).Y, way.Y, 3);
        }
    }
}
