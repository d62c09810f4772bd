/*
 * Drives AnimationsInCanvas through its effect kinds on interface images and checks what they show
 * over time. A test builds an AnimRig, lets Add configure the animator while its object is
 * inactive, starts it with PlayAnim or PlayOnEnable, then steps the world by frames or seconds.
 * Where order matters more than the exact moment, the look is sampled once a frame and recorded
 * when it changes. Expected times come from SpeedBetweenAnim, the wait before a cycle, and
 * SpeedPlayAnim, the length of a step, and the checks sit a little past a change to leave room for
 * whole frames.
 */
using System.Numerics;
using Engine;
using Kind = Game.AnimationsInCanvas.TypeAnimation;

namespace Game.Tests.Animation;

public class InterfaceAnimationTests
{
    /// <summary>
    /// Looks are compared with these two colours by exact equality, so the tests that use them
    /// expect a hard switch; a blended colour would count as neither.
    /// </summary>
    private static readonly Color Rest = new(1, 1, 1), Flash = new(1, 0, 0);

    [Fact]
    public void Swipe_flips_frames_on_game_time_stops_under_the_pause_and_shows_frame_0_when_stopped()
    {
        // With a 1 s wait and 0.5 s steps, frame 1 is due at 1.0 s, frame 2 at 1.5 s and frame 0
        // again at 2.0 s of game time.
        using var r = new AnimRig();
        var img = r.Image();
        var frames = new[] { AnimRig.Frame("f0"), AnimRig.Frame("f1"), AnimRig.Frame("f2") };
        var a = r.Add<AnimationsInCanvas>(img.SceneObject, x =>
        {
            x.TA = Kind.SwipeImage; x.ListSpriteSwipeImage = frames; x.SpeedBetweenAnim = 1f; x.SpeedPlayAnim = 0.5f;
        });
        a.PlayAnim();
        r.Frames(1);
        Assert.Same(frames[0], img.Sprite);
        r.Seconds(1.05);
        Assert.Same(frames[1], img.Sprite);
        r.Seconds(0.5);
        Assert.Same(frames[2], img.Sprite);
        // The 3 s under the pause would cover more than a whole cycle, so an unchanged sprite
        // shows that the waits use game time. After the pause the rest of frame 2's half second
        // still has to run out.
        GameController.Pause(true);
        r.Seconds(3);
        Assert.Same(frames[2], img.Sprite);
        GameController.Pause(false);
        r.Seconds(0.55);
        Assert.Same(frames[0], img.Sprite); // looping: the next cycle
        // Another 1.05 s passes the wait of the second cycle, so frame 1 is showing when StopAnim
        // puts frame 0 back.
        r.Seconds(1.05);
        a.StopAnim();
        Assert.Same(frames[0], img.Sprite);
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void A_swipe_without_an_image_removes_itself_and_kinds_0_and_2_start_nothing()
    {
        using var r = new AnimRig();
        var bare = new SceneObject("Bare");
        // The object has no image to swipe, and one frame is enough for the component to be gone.
        var swipe = r.Add<AnimationsInCanvas>(bare, x => x.TA = Kind.SwipeImage);
        r.Frames(1);
        Assert.False(swipe.IsAlive());

        var img = r.Image();
        var none = r.Add<AnimationsInCanvas>(img.SceneObject, x => x.TA = Kind.SwipeImageWithDisable);
        none.PlayAnim();
        // IsPlaying reports that PlayAnim was called, not that an effect runs: this kind has no
        // routine name, yet the flag is set.
        Assert.True(none.IsPlaying);
        Assert.Null(AnimationsInCanvas.RoutineName(Kind.No));
        Assert.Null(AnimationsInCanvas.RoutineName(Kind.SwipeImageWithDisable));
    }

    [Fact]
    public void A_colour_flash_with_Loop_clear_still_flashes_forever_and_stopping_restores_the_rest_colour()
    {
        using var r = new AnimRig();
        var img = r.Image();
        var a = r.Add<AnimationsInCanvas>(img.SceneObject, x =>
        {
            // Loop is cleared on purpose: the flash has to go on regardless of it.
            x.TA = Kind.FlashColor; x.Target = img; x.BeginColor = Rest; x.EndColor = Flash;
            x.SpeedBetweenAnim = 1f; x.SpeedPlayAnim = 0.25f; x.Loop = false;
        });
        a.PlayAnim();
        // Holds one entry for each unbroken stretch of a look, true for the flash colour, so its
        // length does not depend on how many frames a stretch lasts.
        var seen = new List<bool>();
        for (int i = 0; i < 5 * 60; i++)
        {
            r.Frames(1);
            bool flash = img.Color == Flash;
            if (seen.Count == 0 || seen[^1] != flash) seen.Add(flash);
        }
        // Four cycles of 1.25 s in 5 s: rest, flash, rest, flash, ...
        Assert.Equal(8, seen.Count(f => f) * 2);
        // The last flash begins at 4.75 s and lasts to about 5 s, so the stop may come close to a
        // change; the rest colour must be there at once either way.
        a.StopAnim();
        Assert.Equal(Rest, img.Color);
    }

    [Fact]
    public void Sequential_images_switch_on_one_a_step_and_go_back_to_the_first_alone()
    {
        using var r = new AnimRig();
        var imgs = Enumerable.Range(0, 3).Select(i => r.Image("I" + i)).ToArray();
        var a = r.Add<AnimationsInCanvas>(imgs[0].SceneObject, x =>
        {
            x.TA = Kind.SequentialEnableImage; x.ListImage = imgs; x.SpeedBetweenAnim = 1f; x.SpeedPlayAnim = 0.5f;
        });
        a.PlayAnim();
        // One digit for each image in list order, 1 when it is enabled: "110" means the first two
        // are on.
        string On() => string.Concat(imgs.Select(i => i.Enabled ? "1" : "0"));
        r.Frames(1);
        Assert.Equal("100", On());
        r.Seconds(1.02);
        Assert.Equal("110", On());
        r.Seconds(0.5);
        Assert.Equal("111", On());
        r.Seconds(0.5);
        Assert.Equal("100", On());
        // Switching the third image on by hand gives "101", a state the sequence does not produce,
        // so StopAnim has to reset the images rather than leave them as they are.
        imgs[2].Enabled = true;
        a.StopAnim();
        Assert.Equal("100", On());
    }

    /// <summary>
    /// A digit is 1 where the image has the rest colour, which is BeginColor and here plays the
    /// light. On the way back the first image lights while the second is still lit, which gives
    /// 1100 before 0100.
    /// </summary>
    [Theory]
    [InlineData(false, "1000,0100,0010,0001,0010,0100,1100,0100")]
    [InlineData(true, "1000,0100,0010,0001,1000,0100")] // the last goes dark as the next run lights the first
    public void A_running_light_goes_along_the_row_and_back_or_round(bool circle, string expected)
    {
        using var r = new AnimRig();
        var imgs = Enumerable.Range(0, 4).Select(i => r.Image("I" + i, Flash)).ToArray();
        var a = r.Add<AnimationsInCanvas>(imgs[0].SceneObject, x =>
        {
            x.TA = Kind.SequentialFlashColorSomeImage; x.ListImage = imgs; x.BeginColor = Rest; x.EndColor = Flash;
            x.SpeedBetweenAnim = 1f; x.SpeedPlayAnim = 1f; x.CircleAnim = circle;
        });
        a.PlayAnim();
        var states = new List<string>();
        // Nine seconds at 1 s a step are enough for the eight expected states; what follows them
        // is left open by comparing the start of the string.
        for (int i = 0; i < 9 * 60; i++)
        {
            r.Frames(1);
            var s = string.Concat(imgs.Select(x => x.Color == Rest ? "1" : "0"));
            if (states.Count == 0 || states[^1] != s) states.Add(s);
        }
        Assert.StartsWith(expected, string.Join(",", states));
        a.StopAnim();
        Assert.Equal(Rest, imgs[0].Color);
    }

    [Fact]
    public void A_circling_dot_turns_once_in_72_steps_and_moves_the_light_four_times()
    {
        using var r = new AnimRig();
        var dot = r.Image("Dot");
        var lights = Enumerable.Range(0, 3).Select(i => r.Image("L" + i, Flash)).ToArray();
        var a = r.Add<AnimationsInCanvas>(dot.SceneObject, x =>
        {
            x.TA = Kind.UniqueAnim1; x.Target = dot; x.ListImage = lights; x.BeginColor = Rest; x.EndColor = Flash;
            x.SpeedPlayAnim = 0.1f;
        });
        a.PlayAnim();
        r.Frames(1);
        // The dot starts at 135 degrees on a circle of radius 44, about (-31.1, 31.1).
        var p = dot.Transform.LocalPosition;
        Assert.Equal(44f * MathF.Cos(135 * MathX.Deg2Rad), p.X, 3);
        Assert.Equal(44f * MathF.Sin(135 * MathX.Deg2Rad), p.Y, 3);
        // One turn of 7.2 s: the light moves on at 135 (from the last image to the first), 45, -45 and -135 degrees.
        var states = new List<string> { string.Concat(lights.Select(x => x.Color == Rest ? "1" : "0")) };
        // A step of 0.1 s is 6 frames, so a turn is 72 * 6 = 432 frames. One frame has run already
        // and 429 follow, which stops the count just before the next turn.
        for (int i = 0; i < 72 * 6 - 3; i++)
        {
            r.Frames(1);
            var s = string.Concat(lights.Select(x => x.Color == Rest ? "1" : "0"));
            if (s != states[^1]) states.Add(s);
        }
        Assert.Equal("100,010,001,100", string.Join(",", states));
        // Three lights and four moves a turn do not divide evenly, so the second turn begins with
        // the second light, not the first.
        r.Frames(6);
        Assert.Equal("010", string.Concat(lights.Select(x => x.Color == Rest ? "1" : "0"))); // the next turn
        Assert.Equal(44f, new Vector2(dot.Transform.LocalPosition.X, dot.Transform.LocalPosition.Y).Length(), 3);
    }

    [Fact]
    public void A_pulse_runs_on_real_time_under_the_pause_and_always_restores_its_scale()
    {
        using var r = new AnimRig();
        var img = r.Image();
        img.Transform.LocalScale = new Vector3(2, 2, 2);
        // DefaultOnStop is cleared to show that the pulse restores its scale without it.
        var a = r.Add<AnimationsInCanvas>(img.SceneObject, x => { x.TA = Kind.ShrinkEnlarge; x.DefaultOnStop = false; });
        a.PlayAnim();
        GameController.Pause(true);
        var sizes = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            r.Frames(1);
            sizes.Add(img.Transform.LocalScale.X);
        }
        // The factors 0.8 and 1.2 apply to the object's own scale of 2, giving 1.6 to 2.4. Both
        // ends have to be reached within 90 frames, 1.5 s of real time, although the game is
        // paused.
        Assert.InRange(sizes.Min(), 1.6f - 1e-3f, 1.62f);
        Assert.InRange(sizes.Max(), 2.38f, 2.4f + 1e-3f);
        Assert.Equal(0.8f, a.flArg1);
        Assert.Equal(1.2f, a.flArg2);
        a.StopAnim();
        Assert.Equal(new Vector3(2, 2, 2), img.Transform.LocalScale);
    }

    [Fact]
    public void A_fading_flash_fades_in_half_its_play_time_and_a_zero_play_time_is_an_error()
    {
        using var r = new AnimRig();
        var img = r.Image();
        var end = new Color(1, 0, 0, 0.2f);
        var a = r.Add<AnimationsInCanvas>(img.SceneObject, x =>
        {
            x.TA = Kind.FlashAlpha; x.Target = img; x.EndColor = end; x.SpeedPlayAnim = 2f; x.SpeedBetweenAnim = 0.5f; x.Loop = false;
        });
        a.PlayAnim();
        // After the 0.5 s wait the fade takes half of SpeedPlayAnim, 1 s. At 1.02 s alpha is about
        // 1 - 0.8 * 0.52 = 0.58, which rounds to 0.6, and by 1.62 s the end colour is reached.
        r.Seconds(0.52);
        Assert.Equal(1f, img.Color.A, 1);
        r.Seconds(0.5);
        Assert.Equal(0.6f, img.Color.A, 1);
        r.Seconds(0.6);
        Assert.Equal(end, img.Color);

        // Announced before PlayAnim, because the error may come from the call itself or from the
        // two frames after it.
        r.Run.ExpectError("AnimationsInCanvas error: speed anim 0");
        var bad = r.Add<AnimationsInCanvas>(r.Image("Bad").SceneObject, x => { x.TA = Kind.FlashAlpha; x.SpeedPlayAnim = 0f; });
        bad.PlayAnim();
        r.Frames(2);
    }

    [Fact]
    public void Enabling_a_playing_animator_with_PlayOnEnable_restarts_its_effect()
    {
        using var r = new AnimRig();
        var img = r.Image();
        var frames = new[] { AnimRig.Frame("f0"), AnimRig.Frame("f1") };
        var a = r.Add<AnimationsInCanvas>(img.SceneObject, x =>
        {
            // A 5 s step keeps frame 1 on show until about 6 s, so its return to frame 0 soon
            // after the enabling can come from a restart but not from the normal cycle.
            x.TA = Kind.SwipeImage; x.ListSpriteSwipeImage = frames; x.SpeedBetweenAnim = 1f; x.SpeedPlayAnim = 5f; x.PlayOnEnable = true;
        });
        r.Seconds(1.1);
        Assert.Same(frames[1], img.Sprite);
        a.Enabled = false;
        Assert.False(a.IsPlaying);
        a.Enabled = true;
        r.Frames(1);
        Assert.True(a.IsPlaying);
        Assert.Same(frames[0], img.Sprite);
        // Frame 1 comes back after a full new wait of 1 s, so nothing of the earlier run's timing
        // is carried over.
        r.Seconds(1.1);
        Assert.Same(frames[1], img.Sprite);
    }
}
