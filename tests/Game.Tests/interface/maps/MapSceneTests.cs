/*
 * Drives the booted game scene with fed-in keys, mouse and finger positions, then checks the big
 * map, the minimap, their markers and the settings tab through the game's static instances. Every
 * test except the Redraw theory starts by building a Play, which must come first because it runs
 * the game to the scene in which those instances are read. Input goes in through Play.Frame, one
 * snapshot per simulated frame, so a gesture is a series of calls whose order matters. Positions
 * are compared with Vec2Near, mostly after XZ has dropped the height. Disposing the Play ends the
 * run.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;
using GameMaps;

namespace Game.Tests.Maps;

/// <summary>The maps on the real game scene, driven by the keys, the mouse and the fingers as a player would.</summary>
public class MapSceneTests
{
    /// <summary>
    /// Owns one GameRun for the length of a test. The constructor runs to the game scene and then
    /// one more frame with no input, so a test starts from a scene that has already been updated.
    /// </summary>
    private sealed class Play : IDisposable
    {
        public readonly GameRun Run = new(freshDevices: true);

        public Play()
        {
            Run.RunToGame();
            Frame();
        }

        /// <summary>
        /// BeginFrame has to come before the feed, and the feed before the simulated frame, so that
        /// the game sees exactly the input set for this frame. Calling it without a feed advances
        /// the game by one frame with nothing new pressed.
        /// </summary>
        public void Frame(Action? feed = null)
        {
            Input.BeginFrame();
            feed?.Invoke();
            Run.Frames(1);
        }

        /// <summary>
        /// Down and up go into separate frames so the game can see both edges of the key. The third
        /// frame lets whatever the key set off settle before the test looks at it.
        /// </summary>
        public void Press(KeyCode key)
        {
            Frame(() => Input.SetKey(key, true));
            Frame(() => Input.SetKey(key, false));
            Frame();
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Drops the height, since the map cameras hang far above what they show and only the ground
    /// position can match.
    /// </summary>
    private static Vector2 XZ(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void M_opens_the_big_map_on_the_player_the_mouse_moves_and_zooms_it_and_Esc_brings_the_minimap_back()
    {
        using var p = new Play();
        var big = NMCtrlN.I!;
        var hud = UIGamePanel.I!;
        var main = Camera.Main!;
        var player = PlScrN.Info!.TF;
        Assert.False(big.SceneObject.ActiveSelf);
        Assert.True(hud.MiniMap!.ActiveInHierarchy);

        p.Press(KeyCode.M);
        Assert.True(big.SceneObject.ActiveSelf);
        Assert.True(big.mapCam!.Enabled);
        Assert.False(main.Enabled); // the map covers the screen
        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.Contains("ShowAD_YS", p.Run.Ads.Calls);
        // Opening the map also makes the pause panel's active element the HUD's InfoGame, so the
        // two panels have to agree on its ID.
        Assert.Equal(hud.InfoGame!.ID, UIPausePanel.I!.GetActiveElement());
        Assert.False(UIPausePanel.I.SceneObject.GetComponent<Image>()!.Enabled); // no shade over the map

        // The wheel zooms in as far as it goes, about the view's centre.
        var centre = XZ(big.mapCam.Transform.Position);
        // Twelve notches are meant to be more than the zoom range holds, so the size must end
        // exactly on MinSize. The pointer's position stays the same throughout, and the centre
        // check below shows that zooming alone does not shift the view.
        for (int i = 0; i < 12; i++) p.Frame(() => Input.SetMouse(new(640, 300), 1f));
        Assert.Equal(NMCtrlN.MinSize, big.mapCam.OrthographicSize);
        Assert.Equal(centre, XZ(big.mapCam.Transform.Position), new Vec2Near(0.01f));

        // The left button drags the map along: 100 pixels left of 640 high pixels showing 40 m.
        var before = XZ(big.mapCam.Transform.Position);
        // This frame only puts the finger down. The ten frames after it each move 10 pixels, so
        // the whole drag is 100 pixels from here.
        p.Frame(() => { Input.SetMouse(new(640, 300)); Input.SetFinger(0, new(640, 300)); });
        for (int i = 1; i <= 10; i++)
        {
            var at = new Vector2(640 - 10 * i, 300);
            p.Frame(() => { Input.SetMouse(at); Input.SetFinger(0, at); });
        }
        p.Frame(() => Input.ReleaseFinger(0));
        float moved = big.mapCam.Transform.Position.X - before.X;
        // 100 * 40 / 640 gives 6.25 m. The sign is positive because dragging the ground to the
        // left moves the camera to the east.
        Assert.Equal(100f * 40f / 640f, moved, 2);

        p.Press(KeyCode.Escape);
        Assert.False(big.SceneObject.ActiveSelf);
        Assert.False(big.mapCam.Enabled);
        Assert.True(main.Enabled);
        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.True(UIPausePanel.I.SceneObject.GetComponent<Image>()!.Enabled);

        // Opened again by a tap on the minimap, the map is back over the player (at this zoom he is in the middle).
        Canvas.LayoutAll();
        // The rectangle is only meaningful after LayoutAll has run, because the HUD was hidden
        // while the map was open.
        var minimap = hud.MiniMap!.RectTransform!.WorldRect.Center;
        p.Frame(() => Input.SetFinger(0, minimap));
        p.Frame(() => Input.ReleaseFinger(0));
        p.Frame();
        Assert.True(big.SceneObject.ActiveSelf);
        Assert.Equal(NMCtrlN.MinSize, big.mapCam.OrthographicSize);
        // The drag left the view 6.25 m off, so this holds only if opening the map centres it on
        // the player again. The zoom, in contrast, is kept from the last time.
        Assert.Equal(XZ(player.Position), XZ(big.mapCam.Transform.Position), new Vec2Near(0.01f));
        p.Press(KeyCode.Escape);
    }

    [Fact]
    public void The_places_of_the_city_and_the_player_lie_on_the_big_map_where_they_stand()
    {
        using var p = new Play();
        var data = CityScene.Current!.Data;
        p.Press(KeyCode.M);
        p.Frame();
        var cam = NMCtrlN.I!.mapCam!;
        // The city's places; officers and ghetto members carry markers of their own.
        var icons = MpObjCtrl.I!.ListMapObjects.Where(e => e.MetricaInfo!.Sprite != MapIcons.Get(MapIconKind.Police) && e.MetricaInfo.Sprite != MapIcons.Get(MapIconKind.Gang)).ToList();
        var kinds = data.Sites.Where(s => MapMarkers.KindOf(s.Kind) is not null).ToList();
        // Each site whose kind has a marker gives one icon, and each quest giver gives one more. A
        // site kind for which KindOf returns null must add nothing.
        Assert.Equal(kinds.Count + data.QuestGivers.Count, icons.Count);
        // Keeps the loop below from passing on a city with hardly any marked places.
        Assert.True(kinds.Count >= 3);
        foreach (var s in kinds)
        {
            // Position alone could match two markers at one entrance, so the sprite is compared
            // too. Single throws both when the icon is missing and when it is doubled.
            var entry = icons.Single(e => e.MetricaInfo!.Transform.Position == s.Entrance && e.MetricaInfo.Sprite == MapIcons.Get(MapMarkers.KindOf(s.Kind)!.Value));
            var icon = entry.animationIcon.MapIcon!;
            Assert.True(icon.SceneObject.ActiveInHierarchy);
            Assert.Same(MapIcons.Get(MapMarkers.KindOf(s.Kind)!.Value), icon.Icon!.Sprite);
            // Seen straight down, the icon covers its place on the ground.
            var onScreen = cam.WorldToScreenPoint(icon.Transform.Position);
            var ground = cam.WorldToScreenPoint(s.Entrance);
            // Only X and Y are compared: the icon hangs at another height than the entrance, so
            // the depths differ.
            Assert.Equal(new Vector2(ground.X, ground.Y), new Vector2(onScreen.X, onScreen.Y), new Vec2Near(0.01f));
        }
        var arrow = MpObjCtrl.I.playerMapArrow!;
        var player = PlScrN.Info!.TF.Position;
        var a = cam.WorldToScreenPoint(arrow.Position);
        var b = cam.WorldToScreenPoint(player);
        Assert.Equal(new Vector2(b.X, b.Y), new Vector2(a.X, a.Y), new Vec2Near(0.01f));
        p.Press(KeyCode.Escape);
    }

    [Fact]
    public void The_minimap_camera_follows_the_player_and_turns_with_the_view()
    {
        using var p = new Play();
        var mini = NMCtrlN.I!.miniMapCam!;
        var view = CameraSwitcher.Instance!.MainCamera!.camTrans!;
        // The right button held and dragged turns the view, as the mouse does.
        var anchor = Input.RightDragAnchor!()!.Value;
        p.Frame(() => Input.SetFinger(Input.VirtualFingerId, anchor));
        for (int i = 1; i <= 10; i++)
        {
            var at = anchor + new Vector2(30 * i, 0);
            p.Frame(() => Input.SetFinger(Input.VirtualFingerId, at));
        }
        p.Frame(() => Input.ReleaseFinger(Input.VirtualFingerId));
        // Walking for 60 frames moves the player off the start, so the position check below needs
        // a camera that really follows. The key is set again in each frame.
        for (int i = 0; i < 60; i++) p.Frame(() => Input.SetKey(KeyCode.W, true));
        p.Frame(() => Input.SetKey(KeyCode.W, false));

        float yaw = view.EulerAngles.Y;
        // A precondition for the next check: had the view not turned, both yaws could be equal
        // without the minimap following anything.
        Assert.True(MathF.Abs(MathX.DeltaAngle(0, yaw)) > 20f, "the view turned " + yaw);
        // DeltaAngle wraps round, so 359.99 and 0.01 degrees count as neighbours.
        Assert.Equal(0f, MathX.DeltaAngle(yaw, mini.Transform.EulerAngles.Y), 1);
        // UnitZ is the camera's forward axis here; turned by its rotation it must point along
        // negative Y, which is straight down.
        var down = Vector3.Transform(Vector3.UnitZ, mini.Transform.Rotation);
        Assert.Equal(-1f, down.Y, 3);
        var player = PlScrN.CurrentObjectPlayerControl!.Position;
        Assert.Equal(XZ(player), XZ(mini.Transform.Position), new Vec2Near(0.01f));
        Assert.Equal(MapBuilder.MiniMapCameraHeight + CityScene.Current!.Data.GroundHeight, mini.Transform.Position.Y, 2);
        // The picture on the HUD is what that camera draws.
        Assert.Same(mini.TargetTexture, NMCtrlN.I.miniMapMaterial!.RenderTexture);

        // While driving, the car is what the player controls: the minimap follows it.
        var car = new SceneObject("Car").Transform;
        // The jump of 30 m east and 12 m south cannot be mistaken for walking, so a match after
        // one frame proves that the camera reads CurrentObjectPlayerControl anew.
        car.Position = player + new Vector3(30, 0, -12);
        PlScrN.CurrentObjectPlayerControl = car;
        p.Frame();
        Assert.Equal(XZ(car.Position), XZ(mini.Transform.Position), new Vec2Near(0.01f));
    }

    [Fact]
    public void The_minimap_picture_is_redrawn_every_third_frame_or_at_once_when_the_view_moves()
    {
        using var p = new Play();
        var mini = NMCtrlN.I!.miniMapCam!;
        var drawn = new List<bool>();
        // HoldPicture is read after each frame. With one redraw in three, any twelve frames in a
        // row hold four redraws, whatever the phase they start in.
        for (int i = 0; i < 12; i++) { p.Frame(); drawn.Add(!mini.HoldPicture); }
        Assert.Equal(4, drawn.Count(d => d));
        int longest = 0, run = 0;
        // Counts the longest unbroken stretch of held frames: drawn, held, held gives 0, 1, 2. The
        // redraw itself takes the last place in the cycle, hence MaxHeldFrames - 1.
        foreach (var d in drawn) { run = d ? 0 : run + 1; longest = Math.Max(longest, run); }
        Assert.Equal(MiniMapCameraFollow.MaxHeldFrames - 1, longest);

        // A step of a metre (a car's frame at speed) is drawn in the frame it happens.
        while (!mini.HoldPicture) p.Frame();
        var car = new SceneObject("Car").Transform;
        car.Position = PlScrN.CurrentObjectPlayerControl!.Position + new Vector3(1, 0, 0);
        PlScrN.CurrentObjectPlayerControl = car;
        p.Frame();
        Assert.False(mini.HoldPicture);
    }

    /// <summary>
    /// The cases lie on both sides of each limit: two frames already held force a redraw even when
    /// nothing moved, 0.2 m and 0.3 degrees are still held, while 0.35 m or 0.6 degrees alone is
    /// enough to redraw.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, false)]
    [InlineData(1, 0.2f, 0.3f, false)]
    [InlineData(2, 0f, 0f, true)]
    [InlineData(0, 0.35f, 0f, true)]
    [InlineData(0, 0f, 0.6f, true)]
    [InlineData(0, 3f, 90f, true)]
    public void The_minimap_holds_its_picture_only_while_the_view_stands(int held, float metres, float degrees, bool redraw) =>
        Assert.Equal(redraw, MiniMapCameraFollow.Redraw(held, metres, degrees));

    [Fact]
    public void The_settings_tab_switches_the_sound_and_its_reload_button_restarts_the_city()
    {
        using var p = new Play();
        p.Press(KeyCode.M);
        var tabs = (TabButtonsControl)UIGamePanel.I!.InfoGame!;
        // Touch and release need a frame each to count as a tap, and the third frame lets the
        // result show. Layout runs first because a panel opened by the previous tap may not have
        // its rectangles yet.
        void Tap(Transform t)
        {
            Canvas.LayoutAll();
            var at = ((RectTransform)t).WorldRect.Center;
            p.Frame(() => Input.SetFinger(0, at));
            p.Frame(() => Input.ReleaseFinger(0));
            p.Frame();
        }
        Tap(tabs.TabButtons[1].Transform);
        Assert.True(tabs.TabButtons[1].Panel!.ActiveSelf);
        Assert.False(tabs.TabButtons[0].Panel!.ActiveSelf);
        Assert.True(tabs.Back!.SceneObject.ActiveSelf);

        var set = tabs.TabButtons[1].Panel!.GetComponent<SetPanN>()!;
        Tap(set.SoundOnButton!.Transform);
        // The volume goes from 1 to 0 and back. The button to tap changes with it: the "on" button
        // is the one that mutes, and the "off" button then shown in its place restores the sound.
        Assert.Equal(0f, AudioController.SoundVolume);
        Assert.True(set.SoundOffButton!.ActiveSelf);
        Tap(set.SoundOffButton.Transform);
        Assert.Equal(1f, AudioController.SoundVolume);

        // Opening the map has already called for an ad, so the reload is measured against the
        // count at this point and not against zero.
        int ads = p.Run.Ads.Calls.Count(c => c == "ShowAD_YS");
        // The button is found by its object name, which is the localised label. Only direct
        // children of the panel are searched, and Single throws if the name is missing or appears
        // twice.
        var reload = tabs.TabButtons[1].Panel!.Transform.Children.Single(c => c.SceneObject.Name == GameText.Get("settings.reload"));
        Tap(reload);
        Assert.Equal(ads + 1, p.Run.Ads.Calls.Count(c => c == "ShowAD_YS"));
        // The first load was made by the Play constructor, so the second one is the restart.
        p.Run.Until("the city is loaded again", () => p.Run.GameSceneLoads == 2, 10);
    }

    /// <summary>
    /// Equality within a distance, the limit included. It is not transitive, so it suits pairwise
    /// assertions but not sets or dictionaries.
    /// </summary>
    private sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and near ones cannot be told by
        /// their coordinates, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
    [Fact]
    public void Officers_and_ghetto_members_show_on_the_maps_while_they_live_and_each_district_shows_its_owner()
    {
        using var p = new Play();
        p.Run.Host.RunSeconds(1);
        var icons = MpObjCtrl.I!.ListMapObjects;
        // An entry counts only while its marker component is alive and sits on exactly the given
        // object.
        bool Marked(SceneObject? marker) => icons.Any(e => e.MetricaInfo.IsAlive() && e.MetricaInfo!.SceneObject == marker);
        var cop = CopContrlN.Instance!.livedPolicemans.First(c => c && c.SceneObject.ActiveInHierarchy);
        Assert.Same(cop.Transform, cop.PoliceIcon!.Transform.Parent);
        Assert.True(Marked(cop.PoliceIcon));
        Assert.Same(MapIcons.Get(MapIconKind.Police), cop.PoliceIcon.GetComponent<MpObjN>()!.Sprite);
        // Damage of 1000 is meant to kill in one blow. The cast gives the null a type, so that the
        // overload taking a SceneObject is chosen.
        cop.GetComponent<HealScr>()!.TakeDamage(1000, true, (SceneObject?)null);
        p.Frame();
        Assert.False(Marked(cop.PoliceIcon), "a dead officer is still on the map");

        var gangs = BandContrl.Instance!;
        var me = PlScrN.Info!.TF.Position;
        // Index of the start point nearest to the player, handed to GenerateBands below so that
        // the band appears close to him.
        int point = Enumerable.Range(0, gangs.BanditStartPoints.Length).MinBy(i => Vector3.Distance(gangs.BanditStartPoints[i].Position, me));
        var ghetto = gangs.GenerateBands(1, false, true, point);
        p.Frame();
        p.Frame();
        Assert.NotEmpty(ghetto);
        // Checks both directions at once: a ghetto member must be marked and any other active
        // bandit must not be.
        foreach (var b in gangs.livedBandits.Where(b => b && b.SceneObject.ActiveInHierarchy))
            Assert.Equal(b.isGhetto, Marked(b.BanditAgressiveIcon));
        // Without this the loop above could pass with no active ghetto member at all.
        Assert.Contains(ghetto, b => b.SceneObject.ActiveInHierarchy && Marked(b.BanditAgressiveIcon));

        var data = CityScene.Current!.Data;
        var zones = SceneObject.FindObjectsOfType<MapZoneOwner>();
        Assert.Equal(data.Districts.Count, zones.Length);
        var house = data.Site(BuildingSiteKind.House)!.Entrance;
        foreach (var d in data.Districts)
        {
            var zone = zones.Single(z => z.SceneObject.Name == "District_" + d.Name);
            // The one rule for ownership: the district whose area holds the house's entrance is
            // the player's, and the others are Dravik's.
            var mine = d.Area.Contains(house.X, house.Z) ? MapZoneOwner.Owner.Player : MapZoneOwner.Owner.Dravik;
            Assert.Equal(mine, zone.owner);
            // The sprites are stored from index 0 while the owners compared here start at 1, so
            // the owner's value less one picks its sprite.
            Assert.Same(zone.zoneSprites[(int)mine - 1], zone.zoneRenderer!.Sprite);
            Assert.True(GameSprites.IsBaked(zone.zoneRenderer.Sprite));
            Assert.Equal(MapIcons.MapLayer, zone.SceneObject.Layer);
        }
        // Exactly one district may hold the house, so overlapping areas would show up here.
        Assert.Single(zones, z => z.owner == MapZoneOwner.Owner.Player);
    }
}
