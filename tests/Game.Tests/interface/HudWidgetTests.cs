/*
 * Tests the small HUD displays one by one: the health bar, the wanted stars, the bar over an enemy
 * and the sliding message strip. Each test builds its widget by hand on a UI fixture, mostly on an
 * inactive object that is activated once its fields are set, so that it starts fully wired. The
 * bars and stars are then checked after direct calls, while the enemy bar's following and the
 * strip's states need frames to run.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Interface;

public class HudWidgetTests
{
    /// <summary>
    /// The value is divided as a fraction, so 29 of 100 shows 0.29. A maximum of 0 is raised to 1,
    /// which avoids dividing by zero: 1 of 0 shows 1, and 0 of 0 shows 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1f)]
    [InlineData(0, 0, 0f)]
    [InlineData(1, 0, 1f)]
    [InlineData(50, 100, 0.5f)]
    [InlineData(29, 100, 0.29f)]
    public void Bars_show_value_over_maximum_with_a_small_maximum_counting_as_one(int val, int max, float shown)
    {
        using var ui = new UiFixture();
        var bar = new SceneObject("InfoBar").AddComponent<InfoBar>();
        bar.HealthSlider = UiBuild.Rect("Health", ui.Root).SceneObject.AddComponent<Slider>();
        bar.OnChangeHealth(val, max);
        Assert.Equal(shown, bar.HealthSlider.Value, 4);
    }

    [Fact]
    public void Stars_light_as_many_images_as_the_wanted_level()
    {
        using var ui = new UiFixture();
        var on = new Sprite(new Texture2D(1, 1));
        var off = new Sprite(new Texture2D(1, 1));
        var go = new SceneObject("Stars");
        go.SetActive(false);
        var pan = go.AddComponent<CopStarsPan>();
        pan.StarsImages = Enumerable.Range(0, 5).Select(i => UiBuild.Rect("Star" + i, ui.Root).SceneObject.AddComponent<Image>()).ToArray();
        pan.StarOn = on;
        pan.StarOff = off;
        go.SetActive(true);
        // Runs from no star to all five on the same panel, and counts the dark images too, so no
        // image may keep a third sprite.
        for (int stars = 0; stars <= 5; stars++)
        {
            pan.CheckStars(stars);
            Assert.Equal(stars, pan.StarsImages.Count(i => i!.Sprite == on));
            Assert.Equal(5 - stars, pan.StarsImages.Count(i => i!.Sprite == off));
        }
    }

    /// <summary>
    /// An enemy bar with its surroundings: a camera looking along +X, a player at the origin and an
    /// enemy to move about. Melee is read through a delegate, so a test can change it while the bar
    /// runs.
    /// </summary>
    private sealed class EnemyBar : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly EnemyHealCtrlN Bar;
        public readonly Transform Player = new SceneObject("Player").Transform;
        public readonly Transform Enemy = new SceneObject("Enemy").Transform;
        public bool Melee = true;

        public EnemyBar()
        {
            var cam = new SceneObject("MotionCamera");
            cam.Transform.Forward = Vector3.UnitX;
            var go = SceneObject.CreateRect("EnemyBar");
            go.SetActive(false);
            Bar = go.AddComponent<EnemyHealCtrlN>();
            var slider = UiBuild.Rect("Slider", go.Transform);
            Bar.HealthSlider = slider.SceneObject.AddComponent<Slider>();
            Bar.SliderFill = UiBuild.Image(UiBuild.Rect("Fill", slider), Color.White);
            go.SetActive(true);
            // These hooks are static and must be set before the first frame, when the bar begins
            // to ask for the player.
            PlayerLink.ControlledObject = () => Player;
            PlayerLink.HasDamager = () => Melee;
            Ui.Frames(1);
        }

        public bool Shown => Bar.HealthSlider!.SceneObject.ActiveSelf;
        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// Under 0.3 is red, and 0.3 itself is already yellow, as the rows 0.29 and 0.3 show. 0.5 is
    /// still yellow and 0.7 is green.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "red")]
    [InlineData(0.5f, "yellow")]
    [InlineData(0.7f, "green")]
    [InlineData(0.29f, "red")]
    [InlineData(0.3f, "yellow")]
    public void The_enemy_bar_colours_by_health(float value, string colour)
    {
        using var s = new EnemyBar();
        s.Bar.ViewHealthSlider(value, s.Enemy);
        var want = colour switch { "red" => s.Bar.red, "yellow" => s.Bar.yellow, _ => s.Bar.green };
        Assert.Equal(want, s.Bar.SliderFill!.Color);
        Assert.True(s.Shown);
    }

    [Fact]
    public void The_enemy_bar_follows_above_the_enemy_and_hides_when_far_or_dead()
    {
        using var s = new EnemyBar();
        s.Enemy.Position = new Vector3(5, 0, 5);
        s.Bar.ViewHealthSlider(0.5f, s.Enemy);
        // Moved after the bar was shown, so the next frame must take the new place: the enemy's
        // position raised by 2.25.
        s.Enemy.Position = new Vector3(10, 0, 5);
        s.Ui.Frames(1);
        Assert.Equal(new Vector3(10, 2.25f, 5), s.Bar.Transform.Position);
        // The bar faces against the camera's view, which runs along +X. The distance allows for
        // rounding.
        Assert.True(Vector3.Distance(-Vector3.UnitX, s.Bar.Transform.Forward) < 1e-4f);

        // Just over 100 from the player at the origin, which is too far for the bar to stay.
        s.Enemy.Position = new Vector3(100.1f, 0, 0);
        s.Ui.Frames(1);
        Assert.False(s.Shown);

        // A dead enemy's bar hides at the next check, within a second.
        s.Enemy.Position = Vector3.Zero;
        s.Bar.ViewHealthSlider(0.6f, s.Enemy);
        s.Bar.ViewHealthSlider(0.001f, null);
        s.Ui.Frames(1);
        Assert.False(s.Shown);

        s.Bar.ViewHealthSlider(0.6f, s.Enemy);
        // 2.5 s spans several of the once-a-second checks, so a living enemy close by keeps its
        // bar while the player has a damager.
        s.Ui.Seconds(2.5);
        Assert.True(s.Shown);
        s.Melee = false;
        // Slightly more than a second, so at least one check falls after the damager is gone.
        s.Ui.Seconds(1.05);
        Assert.False(s.Shown);
    }

    /// <summary>
    /// Both kinds slide in and widen. A mission panel then stops in WAIT with its text showing,
    /// while the other is shown for about 5 s, narrows, slides back and only then waits.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_strip_slides_widens_holds_and_hides(bool missionPanel)
    {
        using var ui = new UiFixture();
        // Set before the strip is activated, so it is in force when the strip works out its sizes.
        Screen.Width = 1920;
        var go = SceneObject.CreateRect("Strip");
        go.Transform.SetParent(ui.Root, false);
        go.SetActive(false);
        var strip = go.AddComponent<AboutPanN>();
        strip.CenterRect = UiBuild.Rect("Center", go.Transform, new(0.5f, 1f), Vector2.Zero, new(0, 60));
        strip.LeftEdgeRect = UiBuild.Rect("Left", go.Transform, new(0.5f, 1f), Vector2.Zero, new(20, 60));
        strip.RightEdgeRect = UiBuild.Rect("Right", go.Transform, new(0.5f, 1f), Vector2.Zero, new(20, 60));
        strip.AchievmentMessageRect = UiBuild.Rect("Message", strip.CenterRect, new(0.5f, 0.5f), Vector2.Zero, new(0, 40));
        UiBuild.Text(strip.AchievmentMessageRect, "Well done", 24, Color.White);
        strip.isMissionPanel = missionPanel;
        go.SetActive(true);
        Assert.Equal(240f, strip.initWn);
        Assert.Equal(320f, strip.countN);
        // Kept before the first frame, as the start of the 240 px slide down and the place to
        // return to.
        float top = strip.CenterRect.LocalPosition.Y;

        ui.Frames(1);
        Assert.Equal(AboutPanN.PanelState.MOVE_APPEREANCE, strip.state);
        // The number is a limit: RunUntil gives false if the state hasn't changed by then, so a
        // stuck strip fails here and doesn't hang.
        Assert.True(ui.Run.Host.RunUntil(() => strip.state != AboutPanN.PanelState.MOVE_APPEREANCE, 200));
        Assert.Equal(top - 240f, strip.CenterRect.LocalPosition.Y, 2);
        Assert.True(ui.Run.Host.RunUntil(() => strip.state != AboutPanN.PanelState.WIDENING, 400));
        Assert.True(strip.flX >= 320f);
        Assert.True(strip.achTXT_MSG!.Enabled);
        if (missionPanel)
        {
            Assert.Equal(AboutPanN.PanelState.WAIT, strip.state);
            return;
        }
        Assert.Equal(AboutPanN.PanelState.VIEWED, strip.state);
        // Just past the viewing time; the text goes first, before the strip has finished closing.
        ui.Seconds(5.1);
        Assert.False(strip.achTXT_MSG.Enabled);
        Assert.True(ui.Run.Host.RunUntil(() => strip.state == AboutPanN.PanelState.WAIT, 800));
        // Back to zero width and the starting height, ready to be shown again.
        Assert.Equal(0f, strip.flX);
        Assert.Equal(top, strip.CenterRect.LocalPosition.Y, 2);
    }
}
