/*
 * Tests the panel widgets one at a time on an AnimRig, without the game scene: tabs, the panel
 * switcher, sound switches, placed tab elements, fading text and the sliding legend. Each test
 * wires a component to freshly made objects, acts on it by a method call or a tap, steps frames
 * where the effect needs time, and reads back active flags, colours, sprites or positions. Input
 * and the audio volumes are static, so they outlive the objects of a single test.
 */
using System.Numerics;
using Engine;
using Game.Tests.Animation;

namespace Game.Tests.Panels;

public class PanelTests
{
    /// <summary>
    /// Returns n tabs with their panels under a holder that is still inactive. The caller starts
    /// them with tabs.Active(true), by which time the buttons and the back image have been
    /// assigned.
    /// </summary>
    private static (TabButtonsControl tabs, TabButton[] buttons, SceneObject[] panels, Image back) Tabs(AnimRig r, int n)
    {
        var holder = UiBuild.Rect("InfoGame", r.Canvas.Transform);
        holder.SceneObject.SetActive(false);
        var tabs = holder.SceneObject.AddComponent<TabButtonsControl>();
        var panels = Enumerable.Range(0, n).Select(i => UiBuild.Rect("Panel" + i, holder).SceneObject).ToArray();
        var on = AnimRig.Frame("on");
        var off = AnimRig.Frame("off");
        var buttons = Enumerable.Range(0, n).Select(i =>
        {
            // Tabs are 180 wide and 200 apart, starting at -300, so neighbours leave a gap of 20
            // and a tap on one centre cannot hit another.
            var img = UiBuild.Image(UiBuild.Rect("Tab" + i, holder, new(0.5f, 1), new(-300 + 200 * i, -40), new(180, 60)), Color.White);
            var b = img.SceneObject.AddComponent<TabButton>();
            b.Panel = panels[i];
            b.SpriteON = on;
            b.SpriteOff = off;
            return b;
        }).ToArray();
        tabs.TabButtons = buttons;
        var back = UiBuild.Image(UiBuild.Rect("Back", holder), Color.White);
        tabs.Back = back;
        return (tabs, buttons, panels, back);
    }

    [Fact]
    public void Opening_a_tab_closes_the_others_and_shows_back_and_opening_the_panel_again_starts_on_the_first_tab()
    {
        using var r = new AnimRig();
        var (tabs, buttons, panels, back) = Tabs(r, 3);
        int raised = 0;
        foreach (var b in buttons) b.ButtonPressed += _ => raised++;
        tabs.Active(true);
        // One digit for each panel in order, so "100" says in a single comparison that the first
        // is open and the others are closed.
        Assert.Equal("100", string.Concat(panels.Select(p => p.ActiveSelf ? "1" : "0")));
        Assert.False(back.SceneObject.ActiveSelf);
        Assert.Equal("on", buttons[0].GetComponent<Image>()!.Sprite!.Name);

        // The finger taps the third tab on the screen.
        Canvas.LayoutAll();
        var at = buttons[2].SceneObject.RectTransform!.WorldRect.Center;
        r.Run.Host.Frame();
        // BeginFrame parts the press from the release; both in one frame would not make a tap.
        Input.BeginFrame(); Input.SetFinger(0, at); r.Frames(1);
        Input.BeginFrame(); Input.ReleaseFinger(0); r.Frames(1);
        Input.BeginFrame(); r.Frames(1);
        Assert.Equal("001", string.Concat(panels.Select(p => p.ActiveSelf ? "1" : "0")));
        Assert.True(back.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "off", "off", "on" }, buttons.Select(b => b.GetComponent<Image>()!.Sprite!.Name));
        // One event came from opening the first tab in Active(true) and one from the tap.
        Assert.Equal(2, raised);

        buttons[2].OnClick(); // already open: nothing, no event
        Assert.Equal(2, raised);

        tabs.Active(false);
        tabs.Active(true);
        Assert.Equal("100", string.Concat(panels.Select(p => p.ActiveSelf ? "1" : "0")));
        Assert.False(back.SceneObject.ActiveSelf);
        // Input is static, so the finger state is cleared here to keep it from reaching the next
        // test.
        Input.Reset();
    }

    [Fact]
    public void The_panel_switcher_shows_one_panel_and_minus_one_marks_the_map()
    {
        using var r = new AnimRig();
        var go = new SceneObject("RPanN");
        var panels = Enumerable.Range(0, 3).Select(i => new SceneObject("P" + i)).ToArray();
        // The gap in the middle is deliberate: switching panels has to pass over a missing button.
        var buttons = new[] { r.Image("B0"), null, r.Image("B2") };
        var map = r.Image("Map");
        var settings = new SceneObject("Settings");
        var sw = r.Add<RPanN>(go, x => { x.Panels = panels; x.PanelButtons = buttons; x.MapButton = map; x.SettingsPanel = settings; });
        Assert.All(panels, p => Assert.False(p.ActiveSelf)); // enabled: the map
        Assert.Equal(sw.clrActive, map.Color);
        // The chosen index lights its own button only, and the map's button goes dark because a
        // real panel is now open.
        sw.SetPanel(2);
        Assert.Equal(new[] { false, false, true }, panels.Select(p => p.ActiveSelf));
        Assert.Equal(sw.clrInactive, buttons[0]!.Color);
        Assert.Equal(sw.clrActive, buttons[2]!.Color);
        Assert.Equal(sw.clrInactive, map.Color);
        sw.OpenOrCloseSettings(false);
        Assert.False(settings.ActiveSelf);
    }

    [Fact]
    public void The_sound_switch_goes_to_0_then_to_1_and_the_buttons_follow()
    {
        using var r = new AnimRig();
        new SceneObject("AudioController").AddComponent<AudioController>();
        r.Frames(1);
        // 0.3 is neither end of the switch: it counts as on, so the first switch goes to 0 and the
        // second to 1, without returning to 0.3.
        AudioController.SoundVolume = 0.3f;
        AudioController.MusicVolume = 0f;
        var objs = Enumerable.Range(0, 4).Select(i => new SceneObject("B" + i)).ToArray();
        var set = r.Add<SetPanN>(new SceneObject("SetPanN"), x =>
        {
            x.SoundOnButton = objs[0]; x.SoundOffButton = objs[1]; x.MusicOnButton = objs[2]; x.MusicOffButton = objs[3];
        });
        // Order is sound on, sound off, music on, music off. Of each pair just one is shown,
        // chosen by whether its volume is above zero, and it must already be right when the
        // component starts.
        Assert.Equal(new[] { true, false, false, true }, objs.Select(o => o.ActiveSelf));
        set.SwitchSound();
        Assert.Equal(0f, AudioController.SoundVolume);
        Assert.Equal(new[] { false, true, false, true }, objs.Select(o => o.ActiveSelf));
        set.SwitchSound();
        set.SwitchMusic();
        Assert.Equal(1f, AudioController.SoundVolume);
        Assert.Equal(1f, AudioController.MusicVolume);
        Assert.Equal(new[] { true, false, true, false }, objs.Select(o => o.ActiveSelf));
    }

    [Fact]
    public void Three_random_tabs_in_a_300_wide_container_are_placed_82_5_apart_from_52_5()
    {
        using var r = new AnimRig();
        var container = UiBuild.Rect("Container", r.Canvas.Transform, new(0.5f, 0.5f), Vector2.Zero, new(300, 50));
        var elements = Enumerable.Range(0, 4).Select(i =>
        {
            var e = UiBuild.Rect("E" + i, container, new(0, 0.5f), Vector2.Zero, new(30, 30));
            UiBuild.Label(e, "", 12, Color.White);
            return e;
        }).ToArray();
        var t = r.Add<TempTabN>(new SceneObject("TempTabN"), x => { x.Container = container; x.TabElements = elements; });
        t.SetTabulation(3);
        for (int k = 1; k <= 3; k++)
        {
            Assert.True(elements[k - 1].SceneObject.ActiveSelf);
            // The width taken is 330, in four equal steps of 82.5. With the container's 300 and
            // the extra 10 this gives 62.5, 145 and 227.5 for k = 1, 2 and 3.
            Assert.Equal(300f - 330f + 330f / 4f * k + 10f, elements[k - 1].AnchoredPosition.X, 3);
            var text = elements[k - 1].SceneObject.GetComponentInChildren<Text>()!.Content;
            Assert.StartsWith("+", text);
            // The plus sign is cut off before parsing, so the number itself must lie between 1 and
            // 9999.
            Assert.InRange(int.Parse(text[1..]), 1, 9999);
        }
        Assert.Equal(52.5f + 10f, elements[0].AnchoredPosition.X, 3);
        Assert.False(elements[3].SceneObject.ActiveSelf);
        t.SetTabulation(9); // cut to the four there are
        Assert.All(elements, e => Assert.True(e.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_fading_text_is_fully_visible_after_half_a_second_and_hidden_its_time_later()
    {
        using var r = new AnimRig();
        var rt = UiBuild.Rect("Fade", r.Canvas.Transform);
        UiBuild.Text(rt, "", 20, new Color(1, 1, 0, 1));
        var f = rt.SceneObject.AddComponent<FadeText>();
        // Adding the component hides its object at once; only Show brings it back.
        Assert.False(rt.SceneObject.ActiveSelf);
        f.Text = "Saved";
        f.Show(3f);
        r.Seconds(0.25);
        // Halfway through the half-second fade the alpha should be near 0.5. The range leaves room
        // for whole frames.
        Assert.InRange(rt.SceneObject.GetComponent<Text>()!.Color.A, 0.4f, 0.6f);
        r.Seconds(0.3);
        Assert.Equal(1f, rt.SceneObject.GetComponent<Text>()!.Color.A);
        r.Seconds(2.9);
        // 3.45 s have passed since Show. The end is due at 3.5, the 0.5 of fading in plus the 3
        // asked for, so the text is still there now and gone at 3.65.
        Assert.True(rt.SceneObject.ActiveSelf);
        r.Seconds(0.2);
        Assert.False(rt.SceneObject.ActiveSelf);
        Assert.Equal("Saved", f.Text);
    }

    [Fact]
    public void The_legend_button_slides_the_panel_to_its_other_place_and_back()
    {
        using var r = new AnimRig();
        var legend = UiBuild.Rect("Legend", r.Canvas.Transform, new(1, 1), new(-262, -20), new(262, 300));
        var buttonRt = UiBuild.Rect("LegendButton", legend, new(0, 1), Vector2.Zero, new(100, 40));
        var img = UiBuild.Image(buttonRt, Color.White);
        var sprites = new[] { AnimRig.Frame("in"), AnimRig.Frame("out") };
        var b = buttonRt.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        var ctrl = r.Add<ItsLegendCtrlN>(buttonRt.SceneObject, x =>
        {
            // The legend starts on the first of the two places, and currSpeed is the distance
            // covered in a frame, not in a second.
            x.currentRect = legend; x.vecPos = [new(-262, -20, 0), new(0, -20, 0)]; x.currSpeed = 24f; x.LegendButtonSprites = sprites;
        });
        Assert.Equal("in", img.Sprite!.Name);
        b.OnClick.Invoke();
        Assert.Equal("out", img.Sprite!.Name);
        r.Frames(5);
        // Five frames of 24 bring it from -262 to -142.
        Assert.Equal(-262f + 5 * 24f, legend.AnchoredPosition.X, 3);
        r.Frames(10);
        // Fifteen steps would make 360, more than the 262 to cover, so the last step must be cut
        // short to land on 0 exactly; hence no tolerance here.
        Assert.Equal(0f, legend.AnchoredPosition.X);
        Assert.False(ctrl.nowMoving);
        b.OnClick.Invoke();
        // The way back needs eleven frames, so twenty also show that the legend stays put once it
        // has arrived.
        r.Frames(20);
        Assert.Equal(-262f, legend.AnchoredPosition.X);
    }
}
