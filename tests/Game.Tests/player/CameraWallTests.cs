/*
 * Places the player close to a wall or a car at eight headings and judges where the camera ends
 * up. Street runs to the game scene, finds a suitable wall and moves player and rig together, then
 * lets frames pass so the camera settles. AssertOnThePlayersSide then tests the eye, the near
 * plane, the line to the head and the share of the view taken up at close range. Distances are in
 * metres, with the building's street side facing -Z.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Player;

/// <summary>The camera beside a building and beside a parked car on the game scene, turned all the way round.</summary>
public class CameraWallTests
{
    private sealed class Street : IDisposable
    {
        /// <summary>
        /// Must stay the first field: the two below read statics of the game scene, which this run
        /// has to reach first.
        /// </summary>
        public readonly GameRun Run = GameRun.ToGameAtHudSize();
        public readonly Transform Player = PlScrN.Info!.TF;
        public readonly FreeLookCam Rig = FreeLookCam.I!;

        /// <summary>A point at the foot of a building's wall that looks onto an open street, and the wall's outward normal (-Z).</summary>
        public (Vector3 foot, Collider wall) StreetWall()
        {
            var data = CityScene.Current!.Data;
            var here = new Vector2(Player.Position.X, Player.Position.Z);
            // Nearest building first, so the player is moved as little as possible.
            foreach (var b in data.Buildings.OrderBy(x => Vector2.Distance(x.Footprint.Center, here)))
            {
                var f = b.Footprint;
                var foot = new Vector3(f.Center.X, data.GroundHeight, f.MinZ);
                // Eye height, 0.3 in front of the face at MinZ. From here 12 metres ahead and 8 to
                // each side must be free, or the building is skipped.
                var eye = foot + new Vector3(0, 1.6f, -0.3f);
                if (Physics.Raycast(eye, -Vector3.UnitZ, 12f) || Physics.Raycast(eye, Vector3.UnitX, 8f) || Physics.Raycast(eye, -Vector3.UnitX, 8f)) continue;
                // Looking back at the building has to meet something within a metre; that collider
                // is the wall the assertions are made against.
                Assert.True(Physics.Raycast(eye, Vector3.UnitZ, out var hit, 1f));
                return (foot, hit.Collider!);
            }
            throw new InvalidOperationException("no building faces an open street");
        }

        public void Stand(Vector3 at, float heading)
        {
            Player.Position = at;
            // The body is moved along with the transform and stopped, so that physics does not
            // carry the player away from the spot.
            if (Player.SceneObject.GetComponent<Rigidbody>() is { } body) { body.Position = at; body.Velocity = Vector3.Zero; }
            // Both the stored yaw and the actual rotation are set; with only one of them the rig
            // would start by turning towards the other.
            Rig.new_ThisEulers.Y = heading;
            Rig.Transform.Rotation = MathX.Euler(0, heading, 0);
            Run.Frames(40);
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>The share of the view (a grid of rays from the eye) that meets the collider within a metre.</summary>
    private static float CloseShare(Camera cam, Collider c)
    {
        int close = 0;
        for (int y = 0; y < 18; y++)
            for (int x = 0; x < 32; x++)
            {
                // Adding 0.5 aims at the middle of each cell of the 32 by 18 grid, so no ray runs
                // along the edge of the view.
                var r = cam.ViewportPointToRay(new Vector2((x + 0.5f) / 32f, (y + 0.5f) / 18f));
                var eye = cam.Transform.Position;
                // Aimed from the camera's own position through a point on the view ray, so
                // surfaces nearer than the ray's origin are counted as well.
                var dir = Vector3.Normalize(r.Origin + r.Direction - eye);
                // Only the first hit counts: a cell where something else stands in front of the
                // collider is not added.
                if (Physics.Raycast(eye, dir, out var hit, 1f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) && hit.Collider == c) close++;
            }
        return close / (32f * 18f);
    }

    private static void AssertOnThePlayersSide(Street s, Collider c, float heading)
    {
        var cam = s.Rig.cam!;
        var eye = cam.Transform.Position;
        var head = s.Player.Position + Vector3.UnitY * 1.6f;
        var b = c.Bounds;
        // Bounds is a box along the world axes, so it fits tightly only around colliders square to
        // them; the car below is turned by exactly 90 degrees.
        Assert.False(b.Contains(eye), $"heading {heading}: the camera at {eye} is in {c.SceneObject.Name}");
        for (int k = 0; k < 4; k++)
        {
            // k from 0 to 3 gives (0,0), (1,0), (0,1) and (1,1), the four corners of the near
            // plane, which can cut into a wall while the eye is still outside.
            var corner = cam.ViewportToWorldPoint(new Vector3(k % 2, k / 2, cam.NearClipPlane));
            Assert.False(b.Contains(corner), $"heading {heading}: the view's near corner {corner} is in {c.SceneObject.Name}");
        }
        var way = head - eye;
        // The ray ends at the head, so the collider may stand behind the player without failing
        // this.
        bool crossed = Physics.Raycast(eye, Vector3.Normalize(way), out var hit, way.Length(), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) && hit.Collider == c;
        Assert.False(crossed, $"heading {heading}: {c.SceneObject.Name} stands between the camera and the player");
        var v = cam.WorldToViewportPoint(head);
        // Z is checked as well because a point behind the camera can also project to X and Y
        // between 0 and 1.
        Assert.True(v.Z > 0 && v.X is > 0f and < 1f && v.Y is > 0f and < 1f, $"heading {heading}: the player is out of view at {v}");
        float share = CloseShare(cam, c);
        // Under a tenth means at most 57 of the 576 rays.
        Assert.True(share < 0.1f, $"heading {heading}: {c.SceneObject.Name} fills {share:P0} of the view from under a metre");
    }

    [Theory]
    [InlineData(0f)] [InlineData(45f)] [InlineData(90f)] [InlineData(135f)]
    [InlineData(180f)] [InlineData(225f)] [InlineData(270f)] [InlineData(315f)]
    public void Beside_a_building_the_camera_stays_out_of_the_wall_and_keeps_the_player_in_view(float heading)
    {
        using var s = new Street();
        var (foot, wall) = s.StreetWall();
        foreach (float gap in new[] { 0.45f, 1f })
        {
            // The wall looks towards -Z, so subtracting moves into the street. Heading 180 is the
            // hard case: the rig looks away from the wall and its camera wants to sit behind the
            // player, inside the building.
            s.Stand(foot - Vector3.UnitZ * gap, heading);
            AssertOnThePlayersSide(s, wall, heading);
        }
    }

    [Theory]
    [InlineData(0f)] [InlineData(45f)] [InlineData(90f)] [InlineData(135f)]
    [InlineData(180f)] [InlineData(225f)] [InlineData(270f)] [InlineData(315f)]
    public void Beside_a_parked_car_the_camera_does_not_go_into_it(float heading)
    {
        using var s = new Street();
        var (foot, _) = s.StreetWall();
        // Nine metres out lies within the 12 that StreetWall found free.
        var at = foot - Vector3.UnitZ * 9f;
        // Created 0.6 above the ground and given 60 frames to come to rest. Turned by 90 degrees
        // it lies along X, with one side facing -Z.
        var car = StaticDataObjects.Cars.CreateGameCarByIDAtPosition((int)CarsKinds.Solo, at + Vector3.UnitY * 0.6f, MathX.Euler(0, 90, 0), Color.White);
        Assert.True(car.IsAlive());
        s.Run.Frames(60);
        // Wheels and triggers are left out, and the largest remaining collider by diagonal is
        // taken as the body.
        var body = car!.GetComponentsInChildren<Collider>().Where(c => c is not WheelCollider && !c.IsTrigger).OrderByDescending(c => c.Bounds.Size.LengthSquared()).First();
        // Standing by the car's side away from the building.
        var side = body.Bounds;
        s.Stand(new Vector3(side.Center.X, foot.Y, side.Min.Z - 0.5f), heading);
        AssertOnThePlayersSide(s, body, heading);
    }
}
