using System.Numerics;
using Engine;

namespace Game.Tests.Shops;

/// <summary>The camera after a repaint, when the car was turned round with its back to the shop's wall.</summary>
public class PaintShopCameraTests
{
    [Fact]
    public void After_a_repaint_against_the_wall_the_camera_stands_clear_of_the_car_and_shows_it()
    {
        using var p = new ShopPlay(money: 5000);
        var site = ShopPlay.Site(BuildingSiteKind.PaintShop);
        var fwd = Vector3.Transform(Vector3.UnitZ, site.Transform.Rotation);
        var car = p.Drive(CarsKinds.Solo, site.DriveIn + new Vector3(0, 0.6f, 0) + fwd * 12f, MathX.LookRotation(-fwd));
        // Full gas into the shop until it stops against the wall and asks.
        p.Until("the paint shop offers a repaint", () => p.DialogShown, 15, () => Input.SetKey(KeyCode.W, true));
        p.Frame(() => Input.SetKey(KeyCode.W, false));
        p.Cancel();
        p.Frames(90);
        Assert.True(car.RB!.Velocity.Length() < 0.5f, "the car moves");

        var cam = FreeLookCam.I!.cam!;
        // The car as drawn: its cab rises over the body's collider.
        var body = car.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.ActiveInHierarchy)
            .Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
        var eye = cam.Transform.Position;
        float gap = Vector3.Distance(eye, Vector3.Clamp(eye, body.Min, body.Max));
        Assert.True(gap > 1f, $"the camera at {eye} is {gap:F2} m from the car {body.Min}..{body.Max}: it sits in or on it");
        var v = cam.WorldToViewportPoint(car.Transform.Position);
        Assert.True(v.Z > 0 && v.X is > 0f and < 1f && v.Y is > 0f and < 1f, $"the car is out of view at {v}");
    }
}
