/*
 * Checks the big map: its extent, the limits on zoom and position, dragging, pinching, the wheel
 * and the jump to an icon. MapRig supplies a map sprite of a chosen size and an orthographic
 * camera looking down on it, and its Frame feeds the devices and then runs one frame. Orthographic
 * size is half the height of the view in metres, so the half width is the size times 16 / 9. Tests
 * that use fingers or the wheel call Show(true) first, and Calibration brings a camera set by hand
 * back inside the limits.
 */
using System.Numerics;
using Engine;
using GameMaps;

namespace Game.Tests.Maps;

public class BigMapTests
{
    [Fact]
    public void The_extent_comes_from_the_sprites_and_the_start_size_is_250_on_the_scene_scale()
    {
        using var m = new MapRig(startSize: 125f);
        Assert.Equal(-500f, m.Map.x0Limit, 2);
        Assert.Equal(500f, m.Map.x1Limit, 2);
        Assert.Equal(-300f, m.Map.z0Limit, 2);
        Assert.Equal(300f, m.Map.z1Limit, 2);
        // The larger of half the depth and half the width over the aspect (1280 / 720).
        Assert.Equal(300f, m.Map.sizeCap, 2);
        // The camera was built at 125, yet the view opens at 250, while the inverse kept for icon
        // scaling still comes from the 125.
        Assert.Equal(250f, m.Size);
        Assert.Equal(1f / 125f, m.Map.invStartCamSize, 5);
    }

    [Theory]
    // size asked, camera x and z asked -> size, x, z after the limits (1000 x 600 m map, 16:9 view)
    [InlineData(500f, 0f, 0f, 300f, 0f, 0f)]        // never above the whole map
    [InlineData(5f, 0f, 0f, 20f, 0f, 0f)]           // never below 20
    [InlineData(100f, 450f, -290f, 100f, 322.2f, -200f)] // the view's edge stays on the map's edge
    [InlineData(200f, -450f, 250f, 200f, -144.4f, 100f)]
    public void Calibration_keeps_the_size_and_the_view_inside_the_map(float size, float x, float z, float expSize, float expX, float expZ)
    {
        using var m = new MapRig();
        m.Cam.OrthographicSize = size;
        m.Cam.Transform.Position = new Vector3(x, 400, z);
        m.Map.Calibration();
        Assert.Equal(expSize, m.Size, 2);
        Assert.Equal(expX, m.CamXZ.X, 1);
        Assert.Equal(expZ, m.CamXZ.Y, 1);
        Assert.Equal(400f, m.Cam.Transform.Position.Y);
        // The scale factor follows the limited size, not the one asked for: 500 becomes 300 and
        // gives 300 / 250 = 1.2.
        Assert.Equal(expSize / 250f, m.Map.mapScaleFactor, 4);
    }

    [Fact]
    public void A_map_narrower_than_the_view_stays_on_its_centre_line_and_a_tiny_one_at_size_20()
    {
        // At size 100 the view is 355.6 m wide and the map 200 m, so no x keeps both edges inside
        // and the centre is used. The depth still has room, 120 being within 300 - 100 = 200.
        using var narrow = new MapRig(width: 200f, depth: 600f);
        narrow.Cam.Transform.Position = new Vector3(90, 400, 120);
        narrow.Cam.OrthographicSize = 100f;
        narrow.Map.Calibration();
        Assert.Equal(0f, narrow.CamXZ.X, 3);
        Assert.Equal(120f, narrow.CamXZ.Y, 3);

        // The cap here is the larger of 5 and 10 / 1.78, about 5.6, which is below the floor of
        // 20; the floor wins.
        using var tiny = new MapRig(width: 20f, depth: 10f);
        Assert.True(tiny.Map.sizeCap < 20f);
        tiny.Map.Calibration();
        Assert.Equal(20f, tiny.Size);
    }

    [Fact]
    public void One_finger_drags_the_map_along_and_a_second_one_stops_the_drag_and_pinches()
    {
        using var m = new MapRig();
        m.Map.Show(true);
        m.Cam.OrthographicSize = 100f;
        m.Map.Calibration();
        var start = m.CamXZ;
        // The first frame puts the finger down and moves nothing; the drag is measured from there
        // in the next one.
        m.Frame(() => Input.SetFinger(0, new(640, 360)));
        m.Frame(() => Input.SetFinger(0, new(740, 330)));
        // 200 m over 720 pixels: the camera goes the other way by the finger's movement.
        float perPixel = 200f / 720f;
        // The finger goes 100 pixels right and 30 down, so the camera moves 27.8 m towards
        // negative x and 8.3 m towards positive z.
        Assert.Equal(start.X - 100 * perPixel, m.CamXZ.X, 2);
        Assert.Equal(start.Y + 30 * perPixel, m.CamXZ.Y, 2);

        var dragged = m.CamXZ;
        m.Frame(() => { Input.SetFinger(0, new(740, 330)); Input.SetFinger(1, new(940, 330)); });
        // The first finger moves another 100 pixels here, which would drag the map if the second
        // were not down. The gap grows from 200 to 400 pixels, so the size halves.
        m.Frame(() => { Input.SetFinger(0, new(640, 330)); Input.SetFinger(1, new(1040, 330)); });
        Assert.Equal(dragged, m.CamXZ);
        Assert.Equal(50f, m.Size, 2); // the fingers twice as far apart: half the size
    }

    [Fact]
    public void Pinching_is_clamped_and_lifting_the_first_of_three_fingers_restarts_it_without_a_jump()
    {
        using var m = new MapRig();
        m.Map.Show(true);
        // The first two fingers, 80 pixels apart, set the zoom; the third is down but has no part
        // in it yet.
        m.Frame(() => { Input.SetFinger(0, new(600, 360)); Input.SetFinger(1, new(680, 360)); Input.SetFinger(2, new(640, 500)); });
        m.Frame(() => { Input.SetFinger(0, new(400, 360)); Input.SetFinger(1, new(880, 360)); });
        Assert.Equal(250f / 6f, m.Size, 2); // six times as far apart
        m.Frame(() => { Input.SetFinger(0, new(40, 360)); Input.SetFinger(1, new(1240, 360)); });
        Assert.Equal(20f, m.Size); // fifteen times asks for 16.7
        m.Frame(() => { Input.SetFinger(0, new(630, 360)); Input.SetFinger(1, new(650, 360)); });
        Assert.Equal(300f, m.Size, 2); // together again: capped at the whole map

        m.Frame(() => { Input.SetFinger(0, new(560, 360)); Input.SetFinger(1, new(720, 360)); });
        float before = m.Size;
        // The gap that counts changes from fingers 0 and 1 to fingers 1 and 2. Without a new base
        // distance the size would jump, so it is compared again after a further frame.
        m.Frame(() => Input.ReleaseFinger(0));
        m.Frame();
        Assert.Equal(before, m.Size, 3);
        // baseDist holds a squared distance: 80 * 80 + 140 * 140 = 26000.
        Assert.Equal(Vector2.DistanceSquared(new(720, 360), new(640, 500)), m.Map.baseDist, 1);
        // Moving the two left apart zooms from the new pair.
        m.Frame(() => { Input.SetFinger(1, new(800, 360)); Input.SetFinger(2, new(640, 640)); });
        // The squared gap is now 160 * 160 + 280 * 280 = 104000, four times the base, so the
        // fingers are twice as far apart and the view shrinks.
        Assert.True(m.Size < before);

        float keep = m.Map.baseDist;
        // A finger outside the zooming pair may come and go without a new base being taken.
        m.Frame(() => Input.SetFinger(3, new(100, 100)));
        m.Frame(() => Input.ReleaseFinger(3));
        Assert.Equal(keep, m.Map.baseDist);
    }

    [Fact]
    public void A_touch_that_begins_outside_the_map_camera_is_ignored_for_its_whole_life()
    {
        // The camera covers the lower half of the screen, up to y = 360. The touch starts at 600
        // and then moves to 200, inside the view, but where it began decides.
        using var m = new MapRig(viewport: new Rect(0, 0, 1, 0.5f));
        m.Map.Show(true);
        m.Cam.OrthographicSize = 100f;
        m.Map.Calibration();
        var start = m.CamXZ;
        m.Frame(() => Input.SetFinger(0, new(640, 600)));
        m.Frame(() => Input.SetFinger(0, new(640, 200)));
        m.Frame(() => Input.SetFinger(0, new(500, 100)));
        Assert.Empty(m.Map.tFingerIds);
        Assert.Equal(start, m.CamXZ);
    }

    [Fact]
    public void The_wheel_over_the_map_zooms_like_a_pinch_and_hiding_forgets_the_fingers()
    {
        using var m = new MapRig();
        m.Map.Show(true);
        m.Frame(() => Input.SetMouse(new(640, 360), 1f));
        Assert.Equal(250f / NMCtrlN.WheelZoom, m.Size, 2);
        // Two steps back from the zoomed size ask for more than the whole map, so the cap of 300
        // holds as it does for a pinch.
        m.Frame(() => Input.SetMouse(new(640, 360), -2f));
        Assert.Equal(300f, m.Size, 2);

        m.Frame(() => Input.SetFinger(0, new(640, 360)));
        Assert.Single(m.Map.tFingerIds);
        // The finger is still down when the map is hidden, so the list has to be emptied by the
        // hiding and not by a release.
        m.Map.Show(false);
        Assert.Empty(m.Map.tFingerIds);
        Assert.False(m.Cam.Enabled);
        Assert.False(m.Map.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(150f, 100f)]
    [InlineData(80f, 80f)]
    public void Zooming_to_an_icon_brings_a_far_view_to_size_100(float size, float expected)
    {
        using var m = new MapRig(startSize: 125f);
        m.Cam.OrthographicSize = size;
        // The 7 is a marker: it survives at size 80, where the zoom is left alone, and is replaced
        // by 100 / 125 = 0.8 when a view of 150 is brought in to 100.
        m.Map.mapScaleFactor = 7f;
        var icon = new SceneObject("Icon").Transform;
        icon.Position = new Vector3(210, 0, -80);
        var view = m.Map.SceneObject.AddComponent<ViewCamtoIco>();
        view.ViewCamera = m.Cam.Transform;
        view.Icon = icon;
        view.ClickToIcon();
        Assert.Equal(expected, m.Size);
        Assert.Equal(size > 100f ? 100f / 125f : 7f, m.Map.mapScaleFactor, 4);
        Assert.Equal(new Vector2(210, -80), m.CamXZ);

        // A click on an inactive icon is ignored: the camera stays at the old place although the
        // icon has moved to the origin.
        icon.SceneObject.SetActive(false);
        icon.Position = Vector3.Zero;
        view.ClickToIcon();
        Assert.Equal(new Vector2(210, -80), m.CamXZ);
    }
}
