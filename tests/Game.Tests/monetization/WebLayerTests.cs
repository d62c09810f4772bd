/*
 * Exercises the web request, address opening and publisher page services without touching a real
 * network or browser. Each test starts an unbooted run and places fakes or real desktop services
 * in that run's World.Services, then goes through static entry points such as WebGet.Start,
 * UrlOpen.Open and ADSS.Ins, which find their service there. A service therefore has to be
 * registered before the call that needs it. The fakes log what reached them, so a refusal is
 * proved by an absent entry as well as by the returned value.
 */
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Monetization;

public class WebLayerTests
{
    [Fact]
    public void A_request_is_polled_until_its_reply_and_fails_with_its_error_or_at_once_without_https()
    {
        using var run = new GameRun(boot: false);
        // Hold keeps the reply back until Release names the address, which lets the test see the
        // pending state first: KeepWaiting true and Text null.
        var web = new FakeWeb { Hold = true };
        web.Replies["https://a.example/x"] = "hello";
        web.Failures["https://a.example/bad"] = "503";
        run.World.Services.Set<IWebTransport>(web);

        using var ok = WebGet.Start("https://a.example/x");
        Assert.True(ok.KeepWaiting);
        Assert.Null(ok.Text);
        web.Release("https://a.example/x");
        Assert.True(ok.IsDone);
        Assert.Equal("hello", ok.Text);
        Assert.Null(ok.Error);

        using var bad = WebGet.Start("https://a.example/bad");
        web.Release("https://a.example/bad");
        Assert.Contains("503", bad.Error);

        // Plain http, a file address, a rooted path and an empty string finish inside Start, so no
        // Release is needed.
        foreach (var address in new[] { "http://a.example/x", "file:///etc/passwd", "/getIp", "" })
        {
            using var refused = WebGet.Start(address);
            Assert.True(refused.IsDone);
            Assert.StartsWith("not an https address", refused.Error);
        }
        // The log holds the two https addresses in order, so the four refused ones were stopped
        // before the transport.
        Assert.Equal(["https://a.example/x", "https://a.example/bad"], web.Asked);

        // Without a transport even a well-formed address ends in an error on the request instead
        // of an exception.
        run.World.Services.Remove<IWebTransport>();
        using var none = WebGet.Start("https://a.example/x");
        Assert.Equal("no web transport in this world", none.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd", true)]
    [InlineData("javascript:alert(1)", true)]
    [InlineData("ftp://example.org/game", true)]
    [InlineData("mailto:help@example.org", true)]
    [InlineData("/store/game", true)]
    [InlineData("store/game", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void Refused_addresses_never_reach_the_opener_and_only_a_real_one_is_reported(string address, bool reported)
    {
        using var run = new GameRun(boot: false);
        var opener = new FakeOpener();
        run.World.Services.Set<IUrlOpener>(opener);
        // Announced before the call that raises it. Empty and blank addresses are refused without
        // a report, hence the expected count of 0 for them.
        if (reported) run.ExpectReport("refused to open");
        Assert.False(UrlOpen.Open(address));
        Assert.Empty(opener.Opened);
        Assert.Equal(reported ? 1 : 0, run.Reports.Count);

        // Spaces, quotes and semicolons are no ground for refusal; the scheme decides.
        Assert.True(UrlOpen.Open("https://example.org/a b?c=1&d=\"x\";rm -rf"));
        Assert.True(UrlOpen.Open("http://example.org/"));
        Assert.Equal(2, opener.Opened.Count);
    }

    [Fact]
    public void The_desktop_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        var uri = new Uri("https://example.org/a b?c=1&d=`x`;$(rm)");
        var start = DesktopUrlOpener.StartInfo(uri);
        Assert.False(start.UseShellExecute);
        // Compared with AbsoluteUri, not the literal above, because Uri escapes the text: the
        // space becomes %20.
        Assert.Equal(uri.AbsoluteUri, start.ArgumentList[^1]);
        // This looks through the address too, so a test address containing "sh" would fail here.
        Assert.DoesNotContain(start.ArgumentList, a => a == "-c" || a.Contains("sh"));
        // ProcessStartInfo accepts either Arguments or ArgumentList, and starting a process with
        // both filled throws.
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void The_in_window_host_shows_its_own_page_for_an_empty_address_and_opens_a_set_one()
    {
        using var run = new GameRun(boot: false);
        var host = new DesktopAdHost();
        var opener = new FakeOpener();
        run.World.Services.Set<IAdHost>(host);
        run.World.Services.Set<IUrlOpener>(opener);

        // No policy address is set, so the host draws the page itself and stops the clock until
        // the close button restores it.
        ADSS.Ins.Policy();
        Assert.Equal(DesktopAdKind.Page, host.Showing);
        Assert.Equal(GameText.Get("publisher.page.policy"), host.View!.Title.Content);
        Assert.Equal(0f, Clock.TimeScale);
        host.View.CloseButton.OnClick.Invoke();
        Assert.Equal(DesktopAdKind.None, host.Showing);
        Assert.Equal(1f, Clock.TimeScale);

        // Once an address is set, the same kind of request goes to the opener and the host shows
        // nothing.
        host.Settings.MoreGamesPage = "https://example.org/games";
        ADSS.Ins.MoreGame();
        Assert.Equal(DesktopAdKind.None, host.Showing);
        Assert.Equal(["https://example.org/games"], opener.Opened);
    }

    [Fact]
    public void A_desktop_run_gets_the_publishers_services_with_every_address_empty_and_the_host_showing_its_three_pages()
    {
        using var run = new GameRun(boot: false);
        var ads = new DesktopAdSettings();
        PublisherServices.InstallDesktop(run.World, ads, offline: true);
        Assert.False(NetworkReach.Reachable);
        Assert.IsType<HttpWebTransport>(run.World.Services.Get<IWebTransport>());
        Assert.IsType<DesktopUrlOpener>(run.World.Services.Get<IUrlOpener>());
        Assert.IsType<DesktopNotificationReceiver>(run.World.Services.Get<INotificationReceiver>());
        var settings = PublisherSettings.Current;
        Assert.True(settings.StartScreens);
        Assert.Equal(("1", "1", "1"), (ads.ControlAnswers["SetPolicy"], ads.ControlAnswers["SetMoreGame"], ads.ControlAnswers["SetZhuXiao"]));
        Assert.False(ads.ControlAnswers.ContainsKey("SetEmail")); // answered with the test value "-1": hidden
        run.World.Services.Remove<INetworkReachability>();
        Assert.True(NetworkReach.Reachable); // no service: online
    }
}
