/*
 * Tests what comes before play: the holiday table and work-day rule of AreaAdMgr, its city
 * look-up, the policy panel over the first game scene, and a store edition's start scene. The date
 * tests fix the zone and the wall clock, have the manager take the time and then read its static
 * answers. The look-up tests put a FakeWeb behind the transport service and count the addresses
 * asked. The last two tests run whole scenes on game time, because the policy appears after a
 * delay and depends on whether the splash was already shown in this process.
 */
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Monetization;

public class SplashTests
{
    /// <summary>
    /// Built by hand with a fixed offset and no daylight saving, so the tests don't depend on the
    /// zones installed on the machine.
    /// </summary>
    private static readonly TimeZoneInfo Beijing = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");

    [Fact]
    public void The_holiday_table_holds_2024s_30_days_off_and_8_working_days_and_finds_by_date()
    {
        var list = AreaAdMgr.ParseHolidays(AreaAdMgr.holidayMsg).specialDays;
        Assert.Equal(38, list.Count);
        Assert.Equal(30, list.Count(d => d.holiday));
        Assert.All(list, d => Assert.StartsWith("2024-", d.date));
        // The wage factor tells the two kinds apart as well: 2 or 3 on days off, 1 on make-up
        // working days.
        Assert.All(list.Where(d => d.holiday), d => Assert.InRange(d.wage, 2, 3));
        Assert.All(list.Where(d => !d.holiday), d => Assert.Equal(1, d.wage));
        // The slice drops the leading "2024-" and leaves month and day. The order is compared too,
        // so the table has to stay sorted by date.
        Assert.Equal(["02-04", "02-18", "04-07", "04-28", "05-11", "09-14", "09-29", "10-12"], list.Where(d => !d.holiday).Select(d => d.date![5..]));
        Assert.Equal(["元旦", "初一", "初二", "初三", "初四", "初五", "初六", "初七", "初八", "清明节", "劳动节", "端午节", "中秋节", "国庆节"],
            list.Where(d => d.holiday).Select(d => d.name).Distinct());
        // Dates are unique, so a search by date can't depend on which of two entries comes first.
        Assert.Equal(38, list.Select(d => d.date).Distinct().Count());

        var table = new AreaAdMgr.SpecialDayList { specialDays = list };
        // The search ignores the time of day: 15:00 still finds the entry for 1 January.
        var newYear = table.FindInfo(new DateTime(2024, 1, 1, 15, 0, 0))!;
        Assert.Equal(("元旦", 3, 1), (newYear.name, newYear.wage, newYear.rest));
        // For a make-up day the after flag tells on which side of the holiday it falls: false for
        // 4 February, true for 12 October.
        var before = table.FindInfo(new DateTime(2024, 2, 4))!;
        Assert.Equal(("春节前补班", false, false, 29), (before.name, before.holiday, before.after, before.rest));
        var after = table.FindInfo(new DateTime(2024, 10, 12))!;
        Assert.Equal(("国庆节后补班", true, 0), (after.name, after.after, after.rest));
        Assert.Equal("清明节", table.FindInfo(new DateTime(2024, 4, 5))!.name);
        // The year counts, so the same day in 2025 isn't found. An ordinary day of 2024 gives null
        // as well.
        Assert.Null(table.FindInfo(new DateTime(2025, 4, 5)));
        Assert.Null(table.FindInfo(new DateTime(2024, 4, 8)));
    }

    /// <summary>
    /// The table decides first whether the date is a working day, with the weekend as the fallback.
    /// The hours then limit the answer to 07:00 up to but not including 20:00, and a make-up Sunday
    /// obeys them too: true at 10:00, false at 21:00.
    /// </summary>
    [Theory]
    [InlineData("2024-02-18 10:00", true)]   // a Sunday that is a make-up working day
    [InlineData("2024-02-18 21:00", false)]
    [InlineData("2024-10-03 10:00", false)]  // a day off
    [InlineData("2024-03-13 10:00", true)]   // an ordinary Wednesday
    [InlineData("2024-03-13 06:59", false)]
    [InlineData("2024-03-13 19:59", true)]
    [InlineData("2024-03-13 20:00", false)]
    [InlineData("2024-03-16 12:00", false)]  // an ordinary Saturday
    [InlineData("1970-01-01 08:00", true)]   // the epoch base: "unknown"
    public void IsWorkDay_reads_the_table_then_the_hours_and_the_weekend(string localTime, bool workDay)
    {
        using var run = new GameRun(boot: false);
        AreaAdMgr.DeviceZone = Beijing;
        var local = DateTime.Parse(localTime, System.Globalization.CultureInfo.InvariantCulture);
        // The local text is turned into UTC by taking off the zone's 8 hours, so 1970-01-01 08:00
        // becomes exactly the epoch and bjNow becomes 0.
        WallClock.Source = new MovableWall(DateTime.SpecifyKind(local.AddHours(-8), DateTimeKind.Utc));
        // This call takes the current time into bjNow, so it must come after the clock and the
        // zone are set and before the flags are read.
        AreaAdMgr.Ins.RequestSpecialDay();
        Assert.Equal(local, AreaAdMgr.GetDateTime(AreaAdMgr.bjNow));
        Assert.Equal(workDay, AreaAdMgr.IsWorkDay);
        // With a time of 0, neither free time nor weekend may be claimed, which leaves the
        // work-day answer standing alone.
        if (AreaAdMgr.bjNow == 0)
        {
            Assert.False(AreaAdMgr.InFreeTime);
            Assert.False(AreaAdMgr.IsWeekend);
        }
    }

    [Fact]
    public void Timestamps_are_64_bit_and_the_text_overload_reads_decimal()
    {
        using var run = new GameRun(boot: false);
        AreaAdMgr.DeviceZone = Beijing;
        // 2040 lies past the 2038 limit of 32-bit seconds, so a narrowing to int anywhere on the
        // way would break the round trip.
        long late = AreaAdMgr.GetTimeStamp(new DateTime(2040, 6, 1, 8, 0, 0));
        Assert.True(late > int.MaxValue);
        Assert.Equal(new DateTime(2040, 6, 1, 8, 0, 0), AreaAdMgr.GetDateTime(late));
        Assert.Equal(AreaAdMgr.GetDateTime(late), AreaAdMgr.GetDateTime(late.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // 08:00 local is second 0. Fractions are rounded to the nearest second and not cut off:
        // 0.4 s gives 0 and 0.6 s gives 1.
        Assert.Equal(0, AreaAdMgr.GetTimeStamp(new DateTime(1970, 1, 1, 8, 0, 0, 400)));
        Assert.Equal(1, AreaAdMgr.GetTimeStamp(new DateTime(1970, 1, 1, 8, 0, 0, 600)));
    }

    /// <summary>
    /// FakeWeb finds its reply by the full address, so this must match exactly what the manager
    /// builds from the host name.
    /// </summary>
    private const string Region = "https://region.example/getIp";

    /// <summary>
    /// The city must match with its suffix: "成都市" is flagged and "成都" isn't. A reply with code 1
    /// and no data leaves the flag off without an error, while broken JSON, HTML and a failed
    /// request are reported. A null reply stands for the failed request.
    /// </summary>
    [Theory]
    [InlineData("""{"code":0,"data":{"country":"中国","province":"四川省","city":"成都市","ip":"1.2.3.4","server_time":2240000000}}""", true, null)]
    [InlineData("""{"code":0,"data":{"city":"成都"}}""", false, null)]
    [InlineData("""{"code":0,"data":{"city":"北京市"}}""", false, null)]
    [InlineData("""{"code":1}""", false, null)]
    [InlineData("""{"code":0,"data":""", false, "the reply does not read")]
    [InlineData("""<html>busy</html>""", false, "the reply does not read")]
    [InlineData(null, false, "Failed to get city address: 502")]
    public void The_city_look_up_flags_only_a_restricted_city_and_a_bad_reply_is_its_error(string? reply, bool restricted, string? error)
    {
        using var run = new GameRun(boot: false);
        var web = new FakeWeb();
        if (reply is null) web.Failures[Region] = "502";
        else web.Replies[Region] = reply;
        run.World.Services.Set<IWebTransport>(web);
        run.World.Services.Set(new PublisherSettings { RegionHost = "region.example" });
        if (error is not null) run.ExpectError(error);
        var mgr = AreaAdMgr.Ins;
        // Asked twice on purpose: the second call must not send another request, which the single
        // entry in Asked confirms below.
        mgr.RequestAdress();
        mgr.RequestAdress();
        // The reply's continuation runs asynchronously, so some frames pass before the flag is
        // read.
        run.Frames(3);
        Assert.Equal(restricted, mgr.是禁区);
        Assert.Equal([Region], web.Asked);
        Assert.Equal("AreaAdMgr", mgr.SceneObject.Name);
    }

    [Fact]
    public void Without_a_region_host_nothing_is_asked()
    {
        using var run = new GameRun(boot: false);
        var web = new FakeWeb();
        run.World.Services.Set<IWebTransport>(web);
        AreaAdMgr.Ins.CreateInstance();
        run.Frames(2);
        Assert.Empty(web.Asked);
        // Both flags are set although no request went out, so a missing host leaves nothing
        // pending.
        Assert.True(AreaAdMgr.Ins.禁区判断);
        Assert.True(AreaAdMgr.Ins.gotSpecialDayInfo);
    }

    [Fact]
    public void The_first_game_scene_shows_the_policy_after_3_s_a_second_one_hides_the_splash_and_a_new_process_shows_it_again()
    {
        // The web fake and the preference store are shared by both runs below: the requests add up
        // across them, and anything saved by the first would be seen by the second.
        var web = new FakeWeb();
        web.Replies[Region] = """{"code":0,"data":{"city":"南京市"}}""";
        var prefs = new MemoryPreferenceStore();
        void Services(GameRun r)
        {
            r.World.Services.Set<IWebTransport>(web);
            r.World.Services.Set(new PublisherSettings { RegionHost = "region.example", StartScreens = true });
        }
        using (var s = new ScenePlay(videoSeconds: 1f, before: Services, prefs: prefs))
        {
            var splash = SceneObject.FindObjectOfType<Splansh2024>()!;
            Assert.True(Splansh2024.isNoFirst);
            SceneObject.FindObjectOfType<AdMore>()!.isShow(false); // the rewards panel, opened by itself above the splash
            Assert.False(splash.Policy!.ActiveSelf);
            // Nothing shows at 2.5 s, and the panel must appear within one more second, which
            // brackets the 3 s delay.
            s.Jump(2.5);
            Assert.False(splash.Policy.ActiveSelf);
            s.Until("the policy panel", () => splash.Policy.ActiveSelf, 1);
            Assert.True(AreaAdMgr.Ins.是禁区);

            // The panel is modal: a held key does not reach the player.
            var start = s.Player.Position;
            for (int i = 0; i < 30; i++) s.Frame(() => Input.SetKey(KeyCode.W, true));
            Assert.True(System.Numerics.Vector3.Distance(start, s.Player.Position) < 0.2f);

            s.Tap(splash.Policy.Transform.Find("Card")!.Find("Read")!);
            Assert.Equal(DesktopAdKind.Page, s.Desk!.Showing);
            s.Desk.Close();
            s.Frame();
            s.Tap(splash.Policy.Transform.Find("Card")!.Find("Agree")!);
            Assert.False(splash.SceneObject.ActiveSelf);

            // Loads the scene again within the same process. The static flag set by the first
            // splash now makes the new one hide itself.
            Engine.Scenes.Load(SceneLoadAnalytics.GameScene);
            s.Run.Until("the game scene again", () => s.Run.GameSceneLoads == 2 && s.Run.InGameScene, 10);
            s.Frame();
            // The argument true includes inactive objects; without it the hidden second splash
            // wouldn't be found.
            var second = SceneObject.FindObjectOfType<Splansh2024>(true)!;
            Assert.NotSame(splash, second);
            Assert.False(second.SceneObject.ActiveSelf);
            s.Jump(4);
            Assert.False(second.Policy!.ActiveSelf);
            // The city is asked for once per process, not once per scene.
            Assert.Single(web.Asked);
        }
        // The flag lives in memory only. If it were saved, the run below, which uses the same
        // preferences, would never show the policy.
        Assert.False(prefs.HasKey("isNoFirst"));

        using var again = new ScenePlay(before: Services, prefs: prefs);
        var fresh = SceneObject.FindObjectOfType<Splansh2024>()!;
        again.Jump(3.5);
        Assert.True(fresh.Policy!.ActiveSelf);
        Assert.Equal(2, web.Asked.Count);
    }

    [Fact]
    public void The_store_start_goes_to_the_policy_scene_after_2_s_and_agreeing_leads_to_the_menu()
    {
        using var run = new GameRun(boot: false, freshDevices: true);
        // A store edition's own scenes: its start, an empty menu, and the policy scene.
        run.World.Scenes.Register(0, "Start", _ => { new SceneObject("Start").AddComponent<VivoStart>(); return null; });
        run.World.Scenes.Register(SceneLoadAnalytics.MenuScene, "Menu", _ => null);
        run.World.Scenes.Register(PolicyScene.BuildIndex, VivoStart.PolicyScene, PolicyScene.Build);
        run.World.Scenes.LoadNow(0);
        // Still on the start scene at 1.5 s, then on the policy scene within one more second,
        // around the 2 s delay.
        run.Host.Jump(1.5);
        Assert.NotEqual(PolicyScene.BuildIndex, run.World.Scenes.Active.BuildIndex);
        run.Until("the policy scene", () => run.World.Scenes.Active.BuildIndex == PolicyScene.BuildIndex, 1);
        run.Host.Jump(5); // the policy scene's own start does not load itself again
        Assert.Equal(PolicyScene.BuildIndex, run.World.Scenes.Active.BuildIndex);

        // The policy scene carries a VivoStart of its own, and refusing there leaves the player
        // where they are.
        var start = SceneObject.FindObjectOfType<VivoStart>()!;
        start.Refuse();
        run.Frames(2);
        Assert.Equal(PolicyScene.BuildIndex, run.World.Scenes.Active.BuildIndex);
        var agree = SceneObject.Find("Agree")!.GetComponent<Button>()!;
        agree.OnClick.Invoke();
        run.Until("at the menu", () => run.MenuSceneLoads == 1, 2);
    }
}
