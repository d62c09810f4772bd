/*
 * Checks the smaller animators: map sprites, a blinker, an image rotator, a text flicker, the
 * pulsing plus button and the menu camera. The tests build their objects on an AnimRig, set the
 * component up before it wakes where its start depends on its fields, and then advance simulated
 * time. Changing looks are sampled frame by frame, either as extremes to compare with a range or
 * as a list that grows when the colour changes. Long rests such as 240 s pass on the same
 * simulated clock.
 */
using System.Numerics;
using Engine;
using GameMaps;
using SpriteKind = Game.SprtAnimPlayN.TypeAnimation;

namespace Game.Tests.Animation;

public class SmallAnimatorTests
{
    private static readonly Color Rest = new(1, 1, 1), Flash = new(0, 0, 1);

    [Fact]
    public void A_pulsing_map_sprite_follows_the_map_zoom_under_the_pause_and_returns_to_its_scale_when_stopped()
    {
        using var r = new AnimRig();
        var map = new SceneObject("BigMap");
        map.SetActive(false);
        // The animator gets no reference to this map; it has to find the zoom factor by itself.
        var big = map.AddComponent<NMCtrlN>();
        r.Run.ExpectReport("NMCtrlN"); // no camera in this fixture: only the zoom factor is used
        map.SetActive(true);
        big.mapScaleFactor = 0.5f;
        var icon = new SceneObject("Icon");
        icon.Transform.LocalScale = new Vector3(4, 4, 4);
        icon.AddComponent<SpriteRenderer>();
        var a = r.Add<SprtAnimPlayN>(icon, x => { x.TA = SpriteKind.ShrinkEnlarge; x.PlayOnEnable = false; });
        a.PlayAnim();
        GameController.Pause(true);
        var sizes = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            r.Frames(1);
            // Dividing by the sprite's own scale and the zoom leaves the bare pulse factor: an X
            // of 1.6 is 1.6 / (4 * 0.5) = 0.8.
            sizes.Add(icon.Transform.LocalScale.X / (4f * 0.5f));
        }
        Assert.InRange(sizes.Min(), 0.8f - 1e-3f, 0.82f);
        Assert.InRange(sizes.Max(), 1.18f, 1.2f + 1e-3f);
        // The scale goes back to 4, not to 4 * 0.5: the zoom belongs to the running pulse and is
        // not kept.
        a.StopAnim();
        Assert.Equal(new Vector3(4, 4, 4), icon.Transform.LocalScale);
    }

    [Fact]
    public void A_sprite_colour_flash_alternates_for_as_long_as_it_plays_and_its_defaults_play_on_enable()
    {
        using var r = new AnimRig();
        var go = new SceneObject("Sprite");
        // Kept inactive until the target and colours are set, because PlayOnEnable is on by
        // default and would start the flash with unset fields.
        go.SetActive(false);
        var sr = go.AddComponent<SpriteRenderer>();
        var a = go.AddComponent<SprtAnimPlayN>();
        Assert.Equal(3f, a.SpeedPlayAnim);
        Assert.True(a.Loop && a.PlayOnEnable);
        a.TA = SpriteKind.FlashColor; a.Target = sr; a.BeginColor = Rest; a.EndColor = Flash; a.SpeedBetweenAnim = 1f; a.SpeedPlayAnim = 1f;
        go.SetActive(true);
        var seen = new List<Color>();
        // Colours hold for 1 s, so 354 frames, 5.9 s, see six stretches beginning with rest; the
        // last 6 frames are left out to keep a seventh from starting.
        for (int i = 0; i < 6 * 60 - 6; i++)
        {
            r.Frames(1);
            if (seen.Count == 0 || seen[^1] != sr.Color) seen.Add(sr.Color);
        }
        Assert.Equal(6, seen.Count);
        Assert.All(seen.Where((_, i) => i % 2 == 1), c => Assert.Equal(Flash, c));
        Assert.All(seen.Where((_, i) => i % 2 == 0), c => Assert.Equal(Rest, c));
        Assert.True(a.IsPlaying);
        go.SetActive(false);
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void A_blinker_shows_its_colour_after_its_time_not_at_once()
    {
        using var r = new AnimRig();
        var img = r.Image("Blink", Rest);
        // The colours swap at about 1 s and 2 s, so the checks at 0.9, 1.1 and 2.1 s lie on either
        // side of the swaps.
        r.Add<ColAnimN>(img.SceneObject, x => { x.color = Flash; x.timer = 1f; });
        r.Seconds(0.9);
        Assert.Equal(Rest, img.Color);
        r.Seconds(0.2);
        Assert.Equal(Flash, img.Color);
        r.Seconds(1.0);
        Assert.Equal(Rest, img.Color);
    }

    [Theory]
    [InlineData(140f, 130f, 160f)] // inside the range: wobbles across it
    [InlineData(0f, 0f, 2.5f)]     // outside: only shakes by one step back and forth
    public void An_image_rotator_wobbles_between_its_angles(float start, float min, float max)
    {
        using var r = new AnimRig();
        var img = r.Image("Wobble");
        img.Transform.LocalRotation = MathX.Euler(new Vector3(0, 0, start));
        var sprites = new[] { AnimRig.Frame("a"), AnimRig.Frame("b") };
        r.Add<ImageRotator>(img.SceneObject, x => x.AnimationSprites = sprites);
        var angles = new List<float>();
        var shown = new HashSet<Sprite?>();
        for (int i = 0; i < 240; i++)
        {
            r.Frames(1);
            // Angles are read relative to the start, so a small turn below zero counts as -2.5 and
            // not as 357.5, which would break the minimum and maximum.
            angles.Add(start + MathX.DeltaAngle(start, img.Transform.EulerAngles.Z));
            if (img.Sprite is { } sp) shown.Add(sp);
        }
        // The limits may be passed by up to one step of 2.5 degrees, with 0.1 for rounding, but
        // they have to be reached.
        Assert.InRange(angles.Min(), min - 2.6f, min + 0.01f);
        Assert.InRange(angles.Max(), max - 0.01f, max + 2.6f);
        Assert.Equal(2, shown.Count);
    }

    [Fact]
    public void A_text_flicker_changes_colour_four_times_is_restored_at_two_seconds_and_ignores_a_second_start()
    {
        using var r = new AnimRig();
        var rt = UiBuild.Rect("Label", r.Canvas.Transform);
        var text = UiBuild.Text(rt, "+100", 20, Rest);
        var f = rt.SceneObject.AddComponent<TxtFlkN>();
        f.StartFlick(Flash, 2f, 0.5f);
        // Had this second start been accepted, black would turn up among the recorded changes.
        f.StartFlick(Color.Black, 10f, 0.1f);
        var changes = new List<Color> { text.Color };
        for (int i = 0; i < 150; i++)
        {
            r.Frames(1);
            if (changes[^1] != text.Color) changes.Add(text.Color);
        }
        // The first entry is the colour before any change, so it is skipped. Half-second switches
        // over 2 s make four changes, the last one back to rest.
        Assert.Equal(new[] { Flash, Rest, Flash, Rest }, changes.Skip(1).Take(4));
        Assert.Equal(Rest, text.Color);
        Assert.False(f.onEnableIt);
        Assert.Equal(5, f.lenghtN);
    }

    [Fact]
    public void The_plus_button_stops_pulsing_when_pressed_and_pulses_again_240_seconds_after_the_last_press()
    {
        using var r = new AnimRig();
        var plus = r.Image("Plus");
        var group = plus.SceneObject.AddComponent<UIPointerDownUpElements>();
        group.Elements = [new UIPointerDownUpElements.UIElementInfo { TriggerTarget = plus, ID = 0 }];
        var pulse = r.Add<VumpBTNpulse>(plus.SceneObject, x => { x.btnPlus = plus.Transform; x.Buttons = group; });
        r.Seconds(1);
        Assert.True(pulse.pulseOn);
        Assert.InRange(plus.Transform.LocalScale.X, 1.75f, 2.5f);
        group.DownTrigger(0);
        group.UpTrigger(0);
        // Taken right after the press, in the middle of a pulse; the button has to stay at this
        // size while it rests.
        var held = plus.Transform.LocalScale;
        r.Seconds(200);
        Assert.Equal(held, plus.Transform.LocalScale);
        group.DownTrigger(0);
        group.UpTrigger(0); // a second press restarts the rest
        // By now 400 s have passed since the first press but 200 s since the second, so the pulse
        // would be on again if the rest were not restarted. Another 41 s make 241.
        r.Seconds(200);
        Assert.False(pulse.pulseOn);
        r.Seconds(41);
        Assert.True(pulse.pulseOn);
        r.Frames(1);
        Assert.NotEqual(held, plus.Transform.LocalScale);
    }

    /// <summary>
    /// The turn is counted in frames, not in seconds: 0.2 degrees a frame gives 6 degrees in a
    /// second at 30 frames and 12 at 60.
    /// </summary>
    [Theory]
    [InlineData(30, 6f)]
    [InlineData(60, 12f)]
    public void The_menu_camera_turns_by_its_amount_each_frame(int fps, float degreesPerSecond)
    {
        using var r = new AnimRig();
        r.Run.Host.FrameSeconds = 1.0 / fps;
        var cam = new SceneObject("MenuCamera");
        r.Add<MenuCameraRotator>(cam, x => x.RotationAmount = 0.2f);
        r.Run.Host.RunSeconds(1);
        Assert.Equal(degreesPerSecond, cam.Transform.EulerAngles.Y, 2);
    }
}
