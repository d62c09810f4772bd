/*
 * Tests how the publisher controls react to the answers of an ad host. A control asks with a call
 * such as SetPolicy, passing its object's name and the name of its own method, and the answer
 * comes back as a text to that method. The first test sends answers straight to bare components.
 * The other two play a scene, open the settings tab through OpenSettingsTab and look controls up
 * with Control: one runs against a scripted desktop host, the other against the call record of the
 * test run.
 */
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Monetization;

public class PublisherControlsTests
{
    [Theory]
    [InlineData("policy", "setPolicy")]
    [InlineData("more", "setMoreGame")]
    [InlineData("zhuxiao", "setZhuXiao")]
    [InlineData("email", "setEmail")]
    public void The_answer_minus_1_hides_a_control_and_0_or_an_empty_text_keeps_it(string kind, string answer)
    {
        // No scene is booted, so the test builds the objects itself and registers the settings
        // service that supplies the mail domain before a control exists.
        using var run = new GameRun(boot: false);
        run.World.Services.Set(new PublisherSettings { MailDomain = "example.org" });
        foreach (var value in new[] { "0", "", "-1" })
        {
            // Each value gets a new object, so a control hidden by one answer can't affect the
            // check of the next.
            var go = SceneObject.CreateRect("Control");
            go.AddComponent<Button>();
            PublisherControl control = kind switch
            {
                "policy" => go.AddComponent<PolicyManager>(),
                "more" => go.AddComponent<MoreGameManager>(),
                "zhuxiao" => go.AddComponent<HWZhuXiao>(),
                _ => go.AddComponent<EmailManager>(),
            };
            // SendMessage finds the method by its name as text, so renaming setPolicy or one of
            // the others breaks this at run time, not at compile time. The true result proves that
            // a receiver was found.
            Assert.True(go.SendMessage(answer, value));
            Assert.Equal(value != "-1", go.ActiveSelf);
            if (control is EmailManager) Assert.False(go.GetComponent<Button>()!.Interactable);
        }

        // The label has its Text child before Reset and setEmail run. The number 12345 is joined
        // with the configured domain, and the result replaces the scene's own text.
        var label = SceneObject.CreateRect("Mail");
        var text = SceneObject.CreateRect("Text");
        text.Transform.SetParent(label.Transform, false);
        text.AddComponent<Text>().Content = "scene text";
        var mail = label.AddComponent<EmailManager>();
        mail.Reset();
        mail.setEmail("12345");
        Assert.Equal("客服邮箱：12345@example.org", mail.EmailNum!.Content);
    }

    /// <summary>
    /// Opens the info panel with M and taps its second tab. A desktop host may be covering the game
    /// at that point; its ad is closed and a frame run first, so that the tap lands on the tab.
    /// </summary>
    private static void OpenSettingsTab(ScenePlay s, DesktopAdHost? desk = null)
    {
        s.Key(KeyCode.M);
        if (desk is { Covering: true })
        {
            desk.Close();
            s.Frame();
        }
        var tabs = (TabButtonsControl)UIGamePanel.I!.InfoGame!;
        s.Tap(tabs.TabButtons[1].Transform);
        Assert.True(tabs.TabButtons[1].Panel!.ActiveSelf);
    }

    /// <summary>
    /// Searches from the panel's transform, so a hidden control such as MoreGameButton is found
    /// too. A wrong name throws here instead of returning null.
    /// </summary>
    private static SceneObject Control(string name) => SceneObject.Find("SettingsPanel")!.Transform.Find(name)!.SceneObject;

    [Fact]
    public void On_the_settings_tab_the_host_answers_show_or_hide_each_control_and_clicks_reach_the_host()
    {
        var settings = new DesktopAdSettings { VideoSeconds = 1f };
        settings.ControlAnswers["SetPolicy"] = "1";
        settings.ControlAnswers["SetMoreGame"] = "-1";
        settings.ControlAnswers["SetZhuXiao"] = "0";
        settings.ControlAnswers["SetEmail"] = "12345";
        var host = new DesktopAdHost(settings);
        var opener = new FakeOpener();
        // The services are registered in the callback that runs before play, so the controls find
        // this host and the mail domain when they first ask.
        using var s = new ScenePlay(before: r =>
        {
            r.World.Services.Set<IAdHost>(host);
            r.World.Services.Set<IUrlOpener>(opener);
            r.World.Services.Set(new PublisherSettings { MailDomain = "example.org" });
        });
        OpenSettingsTab(s, host);
        s.Frame();
        Assert.True(Control("PolicyButton").ActiveSelf);
        Assert.False(Control("MoreGameButton").ActiveSelf);
        Assert.True(Control("ZhuXiaoButton").ActiveSelf);
        Assert.Equal("客服邮箱：12345@example.org", Control("EmailLabel").GetComponent<EmailManager>()!.EmailNum!.Content);
        Assert.True(Control("RateButton").ActiveSelf);
        Assert.False(Control("ShareButton").ActiveSelf);
        Assert.False(Control("PromoButton").ActiveSelf); // no promotion document asks for the developer's page
        Assert.True(Control("BannerButton").ActiveSelf);

        s.Tap(Control("PolicyButton").Transform);
        Assert.Equal(DesktopAdKind.Page, host.Showing);
        Assert.Equal(GameText.Get("publisher.page.policy"), host.PageTitle);
        // The page is closed and a frame run before the next tap, because the host shows one thing
        // at a time through Showing.
        host.Close();
        s.Frame();
        s.Tap(Control("ZhuXiaoButton").Transform);
        Assert.Equal(DesktopAdKind.CleanConfirm, host.Showing);
        host.Confirm(false);
        s.Frame();

        // No store page set: the host shows its own page; with one, the rate button opens it.
        s.Tap(Control("RateButton").Transform);
        Assert.Equal(GameText.Get("publisher.page.store"), host.PageTitle);
        host.Close();
        s.Frame();
        // The settings are swapped while the tab is open. The next tap must already use the store
        // page, so the value has to be read at the click and not kept from the start.
        s.Run.World.Services.Set(new PublisherSettings { StorePage = "https://store.example/gritstone" });
        s.Tap(Control("RateButton").Transform);
        Assert.Equal(["https://store.example/gritstone"], opener.Opened);
    }

    [Fact]
    public void A_control_shown_three_times_sends_three_handshakes_and_runs_one_handler_per_click()
    {
        using var s = new ScenePlay();
        OpenSettingsTab(s);
        var tabs = (TabButtonsControl)UIGamePanel.I!.InfoGame!;
        // The tab was opened once above, and these taps leave and return twice, which makes three
        // showings in total.
        s.Tap(tabs.TabButtons[0].Transform);
        s.Tap(tabs.TabButtons[1].Transform);
        s.Tap(tabs.TabButtons[0].Transform);
        s.Tap(tabs.TabButtons[1].Transform);
        var ads = s.Run.Ads;
        // Calls and Arguments run in parallel: entry i of one belongs to entry i of the other, so
        // the index joins a call with its arguments.
        var handshakes = ads.Calls.Select((c, i) => (c, ads.Arguments[i])).Where(x => x.c == "SetPolicy").ToList();
        Assert.Equal(3, handshakes.Count);
        Assert.All(handshakes, h => Assert.Equal(["PolicyButton", "setPolicy", "-1"], h.Item2));
        Assert.Equal(3, ads.Calls.Count(c => c == "SetEmail"));

        // Without a host's answer the controls stay visible.
        Assert.True(Control("PolicyButton").ActiveSelf);
        s.Tap(Control("PolicyButton").Transform);
        s.Tap(Control("MoreGameButton").Transform);
        // After three showings, a handler added again at each showing would count 3 here.
        Assert.Equal(1, ads.Calls.Count(c => c == "Policy"));
        Assert.Equal(1, ads.Calls.Count(c => c == "MoreGame"));
    }
}
