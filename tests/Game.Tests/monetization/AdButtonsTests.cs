/*
 * Runs the advert components ShowAD, showYSAd and BaoXiangClick inside a GameRun and checks what
 * they ask of the advert host. The run's host records method names in run.Ads.Calls, so a test
 * activates an object, invokes a method or clicks a button, then compares that list, order
 * included. The chest test watches time instead: its slider, its lifetime and the order of its two
 * callbacks.
 */
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Monetization;

public class AdButtonsTests
{
    [Fact]
    public void An_object_with_both_flags_shown_twice_asks_interstitial_then_the_alternating_advert_each_time()
    {
        using var run = new GameRun(boot: false);
        var go = new SceneObject("AdOnShow");
        // Switched off before the component is added, so both flags are already set at the first
        // activation.
        go.SetActive(false);
        var ad = go.AddComponent<ShowAD>();
        ad.isEnableShow = true;
        ad.isDiffrentShow = true;
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        // Two activations make two calls each: the plain interstitial, then the alternating
        // advert, which gives ShowAD_YS first and ShowJLVideo second.
        Assert.Equal(["ShowAD_YS", "ShowAD_YS", "ShowAD_YS", "ShowJLVideo"], run.Ads.Calls);
    }

    [Theory]
    [InlineData("ShowYS", "ShowAD_YS")]
    [InlineData("ShowCustomAd", "ShowAD_YS")]
    [InlineData("ShowJlVideo", "ShowJLVideo")]
    [InlineData("CleanPackageData", "CleanPackageData")]
    [InlineData("StartGame", "StartGame")]
    [InlineData("AddToDesk", null)]
    public void Each_button_method_asks_the_host_for_its_advert(string method, string? hostMethod)
    {
        using var run = new GameRun(boot: false);
        var ad = new SceneObject("Buttons").AddComponent<ShowAD>();
        // Type.EmptyTypes selects the overload without parameters; a renamed method gives null
        // here and fails the row.
        typeof(ShowAD).GetMethod(method, Type.EmptyTypes)!.Invoke(ad, null);
        // A null row expects an empty list, so AddToDesk must reach the host with nothing.
        Assert.Equal(hostMethod is null ? [] : new[] { hostMethod }, run.Ads.Calls);
    }

    [Fact]
    public void A_rewarded_button_stores_its_reward_before_asking_and_home_loads_the_menu()
    {
        using var run = new GameRun();
        run.Until("the menu", () => run.MenuSceneLoads == 1, 5);
        var ad = new SceneObject("Buttons").AddComponent<ShowAD>();
        int rewards = 0;
        ad.Show_JL(() => rewards++);
        Assert.Equal(["ShowAD_JL"], run.Ads.Calls);
        // This message plays the host's part in reporting a finished video; the reward can only
        // run if Show_JL stored it earlier.
        SceneObject.Find("ADSS")!.SendMessage("RVCallBack");
        Assert.Equal(1, rewards);

        ad.首页();
        run.Until("the menu again", () => run.MenuSceneLoads == 2, 1);
    }

    [Fact]
    public void Every_button_under_the_object_at_start_inactive_ones_too_asks_an_interstitial_and_later_ones_do_not()
    {
        using var run = new GameRun(boot: false);
        var root = SceneObject.CreateRect("Popup");
        var shown = SceneObject.CreateRect("Shown");
        shown.Transform.SetParent(root.Transform, false);
        var hidden = SceneObject.CreateRect("Hidden");
        hidden.Transform.SetParent(shown.Transform, false);
        var a = shown.AddComponent<Button>();
        var b = hidden.AddComponent<Button>();
        hidden.SetActive(false);
        var wiring = root.AddComponent<showYSAd>();
        // The buttons are collected during this frame, so the one added afterwards is not in objs
        // and its click adds no call.
        run.Frames(1);
        Assert.Equal(2, wiring.objs.Length);
        var later = SceneObject.CreateRect("Later");
        later.Transform.SetParent(root.Transform, false);
        var c = later.AddComponent<Button>();
        a.OnClick.Invoke();
        b.OnClick.Invoke();
        c.OnClick.Invoke();
        Assert.Equal(["ShowAD_YS", "ShowAD_YS"], run.Ads.Calls);
    }

    [Fact]
    public void The_chest_popup_drains_on_game_time_and_closes_itself_after_5_s_whatever_is_pressed()
    {
        using var run = new GameRun(boot: false);
        var popup = SceneObject.CreateRect("Chest");
        var bar = SceneObject.CreateRect("Bar");
        bar.Transform.SetParent(popup.Transform, false);
        var slider = bar.AddComponent<Slider>();
        slider.Value = 1f;
        var chest = popup.AddComponent<BaoXiangClick>();
        chest.m_slider = slider;
        var order = new List<string>();
        chest.ue.AddListener(() => order.Add("ue"));
        chest.act = () => order.Add("act");
        run.Frames(1);
        // One game second takes the bar from 1 to 0.5, so it is empty after two, well before the
        // popup closes.
        run.Host.RunSeconds(1);
        Assert.Equal(0.5f, slider.Value, 1);

        chest.BtnClick();
        TmngrScr.SetScaleTime(0f);
        run.Host.JumpReal(10);
        Assert.True(popup);
        Assert.Equal(0.5f, slider.Value, 1);
        TmngrScr.SetScaleTime(1f);

        run.Host.RunSeconds(2);
        Assert.Equal(0f, slider.Value); // within the slider's own limits
        Assert.True(popup);
        // Game time is now 1 + 2 + 2.1 = 5.1 s; the ten real seconds at scale 0 did not count.
        run.Host.RunSeconds(2.1);
        Assert.False(popup);
        Assert.Equal(["ue", "act"], order);
    }
}
