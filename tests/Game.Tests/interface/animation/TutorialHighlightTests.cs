using Engine;
using Kind = Game.AnimationsInCanvas.TypeAnimation;

namespace Game.Tests.Animation;

/// <summary>A tutorial element's highlight: its swipe and flash read the time scale once, when they start.</summary>
public class TutorialHighlightTests
{
    private static readonly Color Rest = new(1, 1, 1, 0.2f), Flash = new(1, 0.8f, 0.2f, 0.7f);

    /// <summary>
    /// The look at 0.25, 0.75, 1.05 and 1.35 s of real time ('0' the first frame or the rest colour, '1' the other), for
    /// a highlight whose own speeds are 0.9 s before a cycle and 0.3 s a step, started with the game at a time scale.
    /// Stopped, every pause is the element's half a real second; running, the pauses are the animator's own
    /// game-time waits; random waits (here always 1 s) are scaled by the time scale for a swipe but not for a flash.
    /// </summary>
    [Theory]
    [InlineData(Kind.SwipeImage, 0f, false, "0100")]
    [InlineData(Kind.SwipeImage, 1f, false, "0010")]
    [InlineData(Kind.SwipeImage, 0.5f, true, "0011")]
    [InlineData(Kind.SwipeImage, 0f, true, "0011")]
    [InlineData(Kind.FlashColor, 0f, false, "0100")]
    [InlineData(Kind.FlashColor, 1f, false, "0010")]
    [InlineData(Kind.FlashColor, 0.5f, true, "0000")]
    public void A_highlight_started_under_a_time_scale_keeps_its_pace(Kind kind, float timeScale, bool random, string expected)
    {
        using var r = new AnimRig();
        var button = r.Image("Button");
        var element = r.Add<TutEleN>(button.SceneObject, _ => { });
        var glow = r.Image("Glow", Rest);
        glow.Transform.SetParent(button.Transform, false);
        var frames = new[] { AnimRig.Frame("f0"), AnimRig.Frame("f1") };
        glow.SceneObject.SetActive(false);
        var anim = glow.SceneObject.AddComponent<TutorialAnimations>();
        anim.Target = glow;
        anim.ListSpriteSwipeImage = frames;
        anim.BeginColor = Rest;
        anim.EndColor = Flash;
        anim.SpeedBetweenAnim = 0.9f;
        anim.SpeedPlayAnim = 0.3f;
        anim.RandomSpeed = random;
        anim.MinSpeedBetweenAnim = anim.MaxSpeedBetweenAnim = anim.MinSpeedPlayAnim = anim.MaxSpeedPlayAnim = 1f;
        element.AnimatedComponent = anim;
        glow.Sprite = frames[0];

        Clock.TimeScale = timeScale;
        element.SetForeground(true, kind);
        Assert.True(glow.SceneObject.ActiveSelf && anim.IsPlaying);
        Assert.Equal(TutEleN.HighlightSpeed, anim.SpeedPlayAnim);
        var look = "";
        double at = 0;
        foreach (var t in new[] { 0.25, 0.75, 1.05, 1.35 })
        {
            r.Seconds(t - at);
            at = t;
            bool other = kind == Kind.SwipeImage ? glow.Sprite == frames[1] : glow.Color == Flash;
            look += other ? '1' : '0';
        }
        Assert.Equal(expected, look);

        element.SetForeground(false, Kind.SwipeImage);
        Assert.False(anim.IsPlaying || glow.SceneObject.ActiveSelf);
        Assert.True(kind == Kind.SwipeImage ? glow.Sprite == frames[0] : glow.Color == Rest, "the rest look did not come back");
    }

    [Fact]
    public void An_element_without_an_animator_shows_nothing_but_still_takes_its_callback()
    {
        using var r = new AnimRig();
        var button = r.Image("Button");
        var trigger = button.SceneObject.AddComponent<EventTrigger>();
        var element = r.Add<TutEleN>(button.SceneObject, _ => { });
        int calls = 0;
        Action next = () => calls++;
        element.SetForeground(true, Kind.FlashColor);
        element.SetCallback(next);
        trigger.OnPointerUp(new PointerEventData());
        element.RemoveCallback(next);
        trigger.OnPointerUp(new PointerEventData());
        Assert.True(element.IsHighlighted);
        Assert.Equal(1, calls);
    }
}
