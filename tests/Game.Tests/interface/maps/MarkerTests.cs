/*
 * Checks how the marker registry shows, places, scales and removes icons on both maps, and how it
 * moves the player's arrows. Most tests build a MarkerRig, add markers and step frames, because
 * the registry does its work during frames; then they read the result from the marker's entry. The
 * minimap placement is plain arithmetic and is tested by calling MapObject.MiniMapOffset directly.
 */
using System.Numerics;
using Engine;
using GameMaps;

namespace Game.Tests.Maps;

public class MarkerTests
{
    [Theory]
    [InlineData(24.9f, true)]
    [InlineData(25f, false)]
    [InlineData(60f, false)]
    public void A_marker_shows_its_icons_only_strictly_within_its_distance(float distance, bool shown)
    {
        using var r = new MarkerRig();
        var m = r.Marker(new Vector3(distance, 0, 0), 25f);
        r.Frames(2);
        var icons = r.Entry(m).animationIcon;
        Assert.Equal(shown, m.isVisible);
        Assert.Equal(shown, icons.MapIcon!.SceneObject.ActiveSelf);
        Assert.Equal(shown, icons.MiniMapIcon!.SceneObject.ActiveSelf);
        // CurDist holds the squared distance: 24.9 m gives 620.01, to be weighed against 25 * 25 =
        // 625. At exactly 25 m the two are equal and the icon stays hidden.
        Assert.Equal(distance * distance, m.CurDist, 2);
    }

    /// <summary>
    /// A negative distance and an infinite one both mean no limit.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void An_always_visible_marker_is_never_hidden_and_follows_its_object_every_frame(float maxDist)
    {
        using var r = new MarkerRig();
        var m = r.Marker(new Vector3(500, 3, 0), maxDist);
        r.Frames(2);
        Assert.True(m.isAlwaysVisible);
        var icons = r.Entry(m).animationIcon;
        Assert.True(icons.MiniMapIcon!.SceneObject.ActiveSelf);
        m.Transform.Position = new Vector3(0, 3, -900);
        r.Frames(1);
        // The icon takes X and Z from the marker but not its height: the marker's 3 is replaced by
        // MapIconHeight. One frame must be enough, although the marker is 900 m away.
        Assert.Equal(new Vector3(0, MapObject.MapIconHeight, -900), icons.MapIcon!.Transform.Position);
        // Far south: on the minimap's rim straight down (the follow camera faces north).
        var mini = icons.MiniMapIcon.Transform.LocalPosition;
        Assert.Equal(0f, mini.X, 0);
        Assert.Equal(-100f, mini.Y, 3);
    }

    [Theory]
    // marker x, z; player x, z; camera yaw -> minimap x, y
    [InlineData(10f, 0f, 0f, 0f, 0f, 25f, 0f)]       // 10 m east: 25 units right
    [InlineData(0f, 40f, 0f, 0f, 0f, 0f, 100f)]      // 40 m north: on the rim, up
    [InlineData(-300f, 0f, 0f, 0f, 0f, -100f, 0f)]   // far west: stays on the rim
    [InlineData(15f, 20f, 5f, 20f, 90f, 0f, 25f)]    // east of the player while the view faces east: up
    [InlineData(0f, 10f, 0f, 0f, 90f, -25f, 0f)]     // north while facing east: to the left
    [InlineData(3f, 0f, 3f, 0f, 45f, 0f, 0f)]        // on the player: the centre
    public void A_minimap_icon_lies_by_direction_and_distance_turned_with_the_view(float mx, float mz, float px, float pz, float yaw, float x, float y)
    {
        // The offset is 2.5 units a metre, cut to a length of 100, so the rim is reached at 40 m.
        // In the fourth case the marker is 10 m east of the player, which gives 25 units, and a
        // yaw of 90 turns east to the top: (0, 25). The marker's height of 7 must leave no trace.
        var p = MapObject.MiniMapOffset(new Vector3(mx, 7, mz), new Vector3(px, 0, pz), yaw);
        Assert.Equal(x, p.X, 2);
        Assert.Equal(y, p.Y, 2);
        Assert.Equal(0f, p.Z);
    }

    [Fact]
    public void Disabling_and_enabling_a_marker_makes_new_icons_and_the_old_ones_are_gone()
    {
        using var r = new MarkerRig();
        var m = r.Marker(new Vector3(5, 0, 5), -1f);
        r.Frames(2);
        // Held on to before disabling, since the entry leaves the list and can no longer be looked
        // up.
        var old = r.Entry(m).animationIcon;
        m.Enabled = false;
        Assert.Empty(r.Registry.ListMapObjects);
        m.Enabled = true;
        r.Frames(2);
        var fresh = r.Entry(m).animationIcon;
        Assert.False(old.MapIcon.IsAlive());
        Assert.False(old.MiniMapIcon.IsAlive());
        Assert.True(fresh.MapIcon.IsAlive());
        // One child under each root shows that the old icons were really destroyed and not merely
        // hidden.
        Assert.Equal(1, r.MapIcons.ChildCount);
        Assert.Equal(1, r.MiniIcons.ChildCount);
    }

    [Fact]
    public void Big_map_icons_scale_with_the_zoom_unless_they_pulse_or_are_fixed()
    {
        using var r = new MarkerRig();
        // Shares the rig's run, so both live in one world. It is declared later and is therefore
        // disposed first.
        using var map = new MapRig(run: r.Run);
        var plain = r.Marker(new Vector3(1, 0, 0), -1f);
        var pulsing = r.Marker(new Vector3(2, 0, 0), -1f, pulse: true);
        var fixedSize = r.Marker(new Vector3(3, 0, 0), -1f, scaleable: false);
        r.Frames(1);
        var spriteHalf = MapIcons.IconPixels / 100f / 2f;
        // The sprite's half width is its pixels over 100 and then over 2. X and Y are divided by
        // four times that, which makes the size independent of the picture's resolution, while Z
        // keeps the plain 39.2.
        var baseScale = new Vector3(39.2f / (4 * spriteHalf), 39.2f / (4 * spriteHalf), 39.2f);
        Assert.Equal(baseScale, r.Entry(plain).animationIcon.MapIcon!.baseScale);

        map.Map.mapScaleFactor = 0.5f;
        r.Frames(1);
        Assert.Equal(baseScale * 0.5f, r.Entry(plain).animationIcon.MapIcon!.Transform.LocalScale);
        Assert.Equal(baseScale, r.Entry(fixedSize).animationIcon.MapIcon!.Transform.LocalScale);
        // The pulse, on real time, keeps it between 0.8 and 1.2 of its size at the map's scale.
        for (int i = 0; i < 40; i++)
        {
            r.Frames(1);
            // Dividing by the base scale and the map's 0.5 leaves only the pulse's own factor. The
            // small margin in the check allows for float rounding at both ends.
            float f = r.Entry(pulsing).animationIcon.MapIcon!.Transform.LocalScale.X / (baseScale.X * 0.5f);
            Assert.InRange(f, 0.8f - 1e-4f, 1.2f + 1e-4f);
        }
        Assert.True(r.Entry(pulsing).animationIcon.activeAnimation);
    }

    [Fact]
    public void A_second_registry_destroys_itself_with_a_duplicate_report()
    {
        using var r = new MarkerRig();
        // Must be announced before the second registry exists, because the report is raised in the
        // course of its start-up.
        r.Run.ExpectReport("MpObjCtrl");
        var second = new SceneObject("Second").AddComponent<MpObjCtrl>();
        r.Frames(1);
        Assert.False(second.IsAlive());
        Assert.Same(r.Registry, MpObjCtrl.I);
        Assert.Contains(r.Run.Reports, x => x.Contains("MpObjCtrl"));
    }

    [Fact]
    public void The_player_arrows_stand_on_the_player_and_turn_with_him_and_the_view()
    {
        using var r = new MarkerRig();
        // Only the height is of interest here: 280 has to survive while X and Z are taken from the
        // player.
        r.Registry.playerMapArrow!.Position = new Vector3(0, 280, 0);
        r.Frames(1);
        r.Player.Position = new Vector3(12, 1, -40);
        r.Player.Rotation = MathX.Euler(new Vector3(0, 30, 0));
        r.Frames(1);
        var arrow = r.Registry.playerMapArrow;
        Assert.Equal(new Vector3(12, 280, -40), arrow.Position);
        // Lying flat, its picture's up points the way the player faces.
        var up = Vector3.Transform(Vector3.UnitY, arrow.Rotation);
        // For a yaw of 30 degrees the direction is (0.5, 0, 0.866), sine to the east and cosine to
        // the north.
        Assert.Equal(MathF.Sin(MathF.PI / 6), up.X, 3);
        Assert.Equal(0f, up.Y, 3);
        Assert.Equal(MathF.Cos(MathF.PI / 6), up.Z, 3);
        // Yaw grows clockwise seen from above, but a UI rotation about Z grows anticlockwise, so
        // 30 becomes -30 with the view facing north.
        Assert.Equal(-30f, MathX.DeltaAngle(0, r.Registry.playerMinimapArrow!.LocalEulerAngles.Z), 2);
    }
}
