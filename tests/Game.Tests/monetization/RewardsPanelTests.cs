/*
 * Tests the rewards panel: the daily sign-in, the stamina that refills with time, the coin
 * purchases and the prize wheel. Most tests use Rig, which builds the panel over an in-memory
 * store and a wall clock that moves only when the test moves it, then invokes buttons by path and
 * reads the results from Prefs and the scene. The wheel and the periodic refill run on game time,
 * which the host advances separately from the wall clock. SlotOf and StopsAt are checked alone as
 * pure functions, and the last test plays the panel inside the real game scene with taps.
 */
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Monetization;

public class RewardsPanelTests
{
    /// <summary>
    /// Makes the wheel's draw predictable by overriding Next(int) alone; other Random methods stay
    /// random. The bound is ignored, so 100 can be returned whatever limit the caller passes.
    /// </summary>
    private sealed class FixedDraw(int n) : Random
    {
        public override int Next(int maxValue) => n;
    }

    /// <summary>A world with a wall clock and a store, where the panel is built as at a process's start.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameRun Run = new(boot: false, store: new MemoryPreferenceStore());
        public readonly MovableWall Wall = new(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc));
        public AdMore Panel = null!;

        /// <summary>
        /// The clock and the zone are set before the first build, so a test starts on day 1 of the
        /// month in UTC, whatever the machine's own time.
        /// </summary>
        public Rig()
        {
            WallClock.Source = Wall;
            AreaAdMgr.DeviceZone = TimeZoneInfo.Utc;
            Start();
        }

        /// <summary>The panel of a new process: the old one gone, the sign-in opening by itself again.</summary>
        public void Start()
        {
            // On the first call Panel is still null and there is nothing to destroy. The
            // preferences are kept, so the new panel meets the state the old one saved.
            if (Panel) EngineObject.Destroy(Panel.SceneObject);
            // This must be set before Build: with the flag spent, a rebuilt panel doesn't open the
            // sign-in by itself.
            AdMore.onceGame = true;
            Panel = RewardsBuilder.Build();
            Run.Frames(2);
        }

        public SceneObject Find(string path) => AdMore.Descend(Panel.Transform, path)!.SceneObject;
        /// <summary>
        /// Invokes the handler directly without a pointer, so a button inside a hidden part
        /// responds too. Several tests rely on this; tests of real reachability need taps.
        /// </summary>
        public void Click(string path) => Find(path).GetComponent<Button>()!.OnClick.Invoke();
        public int Coins => Prefs.GetInt(AdMore.CoinKey);
        public int TiLi => Prefs.GetInt(AdMore.TiLiKey);
        /// <summary>
        /// Days count from 0 here, while the scene's objects count from 1: Slot(0) is Day1.
        /// </summary>
        public SceneObject Slot(int day) => Find("签到/主签到").Transform.GetChild(day).SceneObject;
        public bool Highlighted(int day) => Slot(day).Transform.Find("guang")!.SceneObject.ActiveSelf;
        public bool Claimed(int day) => Slot(day).Transform.Find("ylq")!.SceneObject.ActiveSelf;

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// WeekKey holds the days already claimed in the cycle, and the slot to claim next is that
    /// count, or 0 once it reaches 7. A slot pays 5 coins times its day: week 2 is day 3, so 15,
    /// and 30 when doubled.
    /// </summary>
    [Theory]
    [InlineData(0, false, 5)]
    [InlineData(2, true, 30)]   // day 3, double
    [InlineData(6, false, 35)]  // the 7th day completes the cycle
    [InlineData(7, false, 5)]   // after a full cycle the next day starts again at slot 0
    [InlineData(7, true, 10)]
    public void A_sign_in_pays_the_days_coins_once_or_twice_and_marks_the_slots(int week, bool twice, int coins)
    {
        using var r = new Rig();
        Prefs.SetInt(AdMore.WeekKey, week);
        // The stored day 28 differs from the clock's day 1, so today's claim is still open. The
        // rebuild below is needed for the panel to take up both values.
        Prefs.SetInt(AdMore.DayKey, 28);
        r.Start();
        int slot = week >= 7 ? 0 : week;
        Assert.True(r.Find("签到").ActiveSelf);
        Assert.True(r.Highlighted(slot));
        // Only days before today's slot are marked at first. With week 7 the slot is 0, so the
        // marks of the finished cycle are all gone.
        for (int i = 0; i < 7; i++) Assert.Equal(i < slot, r.Claimed(i));

        r.Slot(slot).Transform.Find("guang")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(r.Find("签到/领取").ActiveSelf);
        r.Click(twice ? "签到/领取/双倍领取" : "签到/领取/单倍领取");
        Assert.Equal(coins, r.Coins);
        Assert.Equal(slot + 1, Prefs.GetInt(AdMore.WeekKey));
        Assert.Equal(1, Prefs.GetInt(AdMore.DayKey));
        Assert.False(r.Find("签到/领取").ActiveSelf);
        Assert.True(r.Find("签到/签到成功").ActiveSelf);
        Assert.False(r.Highlighted(slot));
        for (int i = 0; i < 7; i++) Assert.Equal(i <= slot, r.Claimed(i));
        Assert.Equal(coins.ToString(), r.Panel.金币Txt!.Content);

        // A second claim the same day pays nothing.
        r.Click("签到/领取/单倍领取");
        Assert.Equal(coins, r.Coins);
    }

    [Fact]
    public void Only_the_day_of_the_month_is_compared_and_a_later_start_opens_no_sign_in_by_itself()
    {
        using var r = new Rig();
        // Claims day 1 on 1 March without opening the slot first, since Click reaches hidden
        // buttons.
        r.Click("签到/领取/单倍领取");
        Assert.Equal(5, r.Coins);
        r.Wall.UtcNow = r.Wall.UtcNow.AddMonths(1); // the 1st of the next month
        r.Start();
        // 1 April has the same day number as the claim on 1 March, so no slot is offered although
        // a month has passed.
        Assert.All(Enumerable.Range(0, 7), i => Assert.False(r.Highlighted(i)));
        Assert.True(r.Claimed(0));

        r.Wall.UtcNow = r.Wall.UtcNow.AddDays(1);
        // Rebuilds by hand instead of through Start, which would set onceGame again and let the
        // sign-in open. On the 2nd the next slot is offered, but the part stays closed.
        EngineObject.Destroy(r.Panel.SceneObject);
        r.Panel = RewardsBuilder.Build(); // onceGame is spent: the same process
        r.Run.Frames(2);
        Assert.False(r.Find("签到").ActiveSelf);
        Assert.True(r.Highlighted(1));
    }

    [Fact]
    public void Stamina_starts_at_10_refills_one_per_two_minutes_up_to_10_and_a_full_bar_keeps_its_time()
    {
        using var r = new Rig();
        Assert.Equal(10, r.TiLi);
        Assert.Equal(1, Prefs.GetInt(AdMore.TiLiFirstKey));
        Assert.False(Prefs.HasKey(AdMore.BeforeTimeKey)); // full: the huge count since 1970 changed nothing

        // judgeHaveTiLi doesn't only ask: it takes one stamina when there is any.
        Assert.True(r.Panel.judgeHaveTiLi());
        Assert.Equal(9, r.TiLi);
        // The jump moves game time only; the wall clock stands still. With no time stored, the
        // elapsed time counts from 1970, which gives far more than one step, and the cap cuts it
        // to 10. The stamp is then the wall time in milliseconds.
        r.Run.Host.Jump(120); // the refill on game time, counting from 1970: back to 10, the time kept
        Assert.Equal(10, r.TiLi);
        string stamp = Prefs.GetString(AdMore.BeforeTimeKey);
        Assert.Equal(((long)(r.Wall.UtcNow - DateTime.UnixEpoch).TotalMilliseconds).ToString(), stamp);

        for (int i = 0; i < 4; i++) r.Panel.judgeHaveTiLi();
        // 119 s is one second short of a step, so nothing is added and the stamp must stay. 119 +
        // 241 = 360 s makes three steps and 6 becomes 9; had the stamp moved at 119 s, only two
        // steps would count.
        r.Wall.UtcNow = r.Wall.UtcNow.AddSeconds(119);
        r.Panel.Refill();
        Assert.Equal(6, r.TiLi);
        r.Wall.UtcNow = r.Wall.UtcNow.AddSeconds(241); // three steps since the last refill
        r.Panel.Refill();
        Assert.Equal(9, r.TiLi);
        // Five hours hold 150 steps, but only one point is missing.
        r.Wall.UtcNow = r.Wall.UtcNow.AddHours(5);
        r.Panel.Refill();
        Assert.Equal(10, r.TiLi);
        stamp = Prefs.GetString(AdMore.BeforeTimeKey);
        r.Wall.UtcNow = r.Wall.UtcNow.AddHours(1);
        r.Panel.Refill();
        Assert.Equal(stamp, Prefs.GetString(AdMore.BeforeTimeKey));
        Assert.Equal("10", r.Panel.体力Txt!.Content);

        // Bought or granted stamina goes past 10; the refill never lowers it.
        r.Click("体力/Box/视频体力");
        Assert.Equal(15, r.TiLi);
        r.Click("主页/体力/体力激励");
        Assert.Equal(20, r.TiLi);
        r.Panel.Refill();
        Assert.Equal(20, r.TiLi);

        // With nothing left, the call returns false and opens the stamina part instead of going
        // below 0.
        Prefs.SetInt(AdMore.TiLiKey, 0);
        Assert.False(r.Panel.judgeHaveTiLi());
        Assert.True(r.Find("体力").ActiveSelf);
    }

    [Fact]
    public void Buying_stamina_takes_10_coins_and_with_9_shows_the_notice_and_changes_nothing()
    {
        using var r = new Rig();
        Prefs.SetInt(AdMore.CoinKey, 9);
        r.Click("体力/Box/金币体力");
        Assert.True(r.Find("金币不足").ActiveSelf);
        Assert.Equal((9, 10), (r.Coins, r.TiLi));
        Assert.False(r.Find("体力/获得体力").ActiveSelf);

        // The coin reward adds 10, so 9 becomes 19. The purchase then takes 10 coins for one
        // stamina, leaving 9 coins and 11 stamina, which is past the refill's cap.
        r.Click("金币不足/金币激励");
        Assert.Equal(19, r.Coins);
        r.Click("体力/Box/金币体力");
        Assert.Equal((9, 11), (r.Coins, r.TiLi));
        Assert.True(r.Find("体力/获得体力").ActiveSelf);
        Assert.Equal("9", r.Panel.金币Txt!.Content);
        r.Click("主页/金币/金币激励");
        Assert.Equal(19, r.Coins);
    }

    [Fact]
    public void An_unreadable_refill_time_counts_as_0_and_is_reported_once()
    {
        using var r = new Rig();
        // The expected report is announced before the bad text is read. Read as 0, the time lies
        // in 1970, so the refill goes from 3 straight to 10.
        r.Run.ExpectReport("\"beforeTime\" is not a number");
        Prefs.SetString(AdMore.BeforeTimeKey, "12:30 yesterday");
        Prefs.SetInt(AdMore.TiLiKey, 3);
        r.Panel.Refill();
        Assert.Equal(10, r.TiLi);
        // A second, different bad text must refill the same way but add no second report.
        Prefs.SetString(AdMore.BeforeTimeKey, "later");
        Prefs.SetInt(AdMore.TiLiKey, 3);
        r.Panel.Refill();
        Assert.Equal(10, r.TiLi);
        Assert.Single(r.Run.Reports);
    }

    /// <summary>
    /// Both ends of each band are listed, so a shifted bound fails. The bands cover 0 to 100
    /// inclusive, 101 values: slot 7 takes 45 of them (11 to 55), slot 3 only four (0 to 3).
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(10, 4)]
    [InlineData(11, 7)]
    [InlineData(55, 7)]
    [InlineData(56, 2)]
    [InlineData(65, 2)]
    [InlineData(66, 5)]
    [InlineData(75, 5)]
    [InlineData(76, 6)]
    [InlineData(85, 6)]
    [InlineData(86, 0)]
    [InlineData(95, 0)]
    [InlineData(96, 1)]
    [InlineData(100, 1)]
    public void The_draw_picks_the_slot(int n, int slot) => Assert.Equal(slot, AdMore.SlotOf(n));

    /// <summary>
    /// The distance wraps at 360: 355 is 5 degrees from 0, and 337.6 is 22.4 away, while 337.4 is
    /// 22.6 away and too far. Exactly 22.5 still stops. From 5 to 315 the short way is 50 degrees.
    /// </summary>
    [Theory]
    [InlineData(355f, 0f, true)]
    [InlineData(337.6f, 0f, true)]
    [InlineData(337.4f, 0f, false)]
    [InlineData(22.5f, 0f, true)]
    [InlineData(23f, 0f, false)]
    [InlineData(180f, 0f, false)]
    [InlineData(300f, 315f, true)]
    [InlineData(5f, 315f, false)]
    [InlineData(10f, 315f, false)]
    [InlineData(330f, 315f, true)]
    public void The_wheel_stops_within_22_5_degrees_measured_the_short_way_round(float angle, float target, bool stops) =>
        Assert.Equal(stops, AdMore.StopsAt(angle, target));

    /// <summary>
    /// Each draw lies inside its slot's band in SlotOf, for example 90 in 86 to 95 for slot 0. The
    /// slots sit 45 degrees apart, so slot 2 is aimed at 90 degrees.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 35)]
    [InlineData(100, 1, 40)]
    [InlineData(60, 2, 20)]
    [InlineData(0, 3, 5)]
    [InlineData(5, 4, 10)]
    [InlineData(70, 5, 25)]
    [InlineData(80, 6, 30)]
    [InlineData(30, 7, 15)]
    public void A_spin_turns_the_wheel_until_it_stops_at_its_slot_and_the_claim_pays_the_prize(int draw, int slot, int coins)
    {
        using var r = new Rig();
        r.Find("抽奖").SetActive(true);
        r.Panel.Rng = new FixedDraw(draw);
        r.Click("抽奖/主抽奖/领取");
        Assert.True(r.Panel.spinning);
        Assert.Equal(coins + "金币", r.Find("抽奖/主抽奖/Text金币").GetComponent<Text>()!.Content);
        r.Click("抽奖/主抽奖/领取"); // ignored while it spins
        r.Run.Host.RunSeconds(7.9); // it turns for 8 s before it may stop
        Assert.True(r.Panel.spinning);
        Assert.NotNull(r.Panel.a);
        // After the 8 s the wheel turns on until its angle falls within the target's window, so
        // the exact moment differs by slot and the test waits instead of assuming one.
        r.Run.Until("the wheel stops", () => !r.Panel.spinning, 6);
        Assert.Null(r.Panel.a);
        Assert.True(AdMore.StopsAt(r.Panel.WheelAngle, slot * 45f), $"stopped at {r.Panel.WheelAngle}");
        float stopped = r.Panel.WheelAngle;
        // The claim part opens about 2 s after the stop: still closed at 1.9 s, open at 2.1 s,
        // with the wheel at rest in between.
        r.Run.Host.RunSeconds(1.9);
        Assert.False(r.Find("抽奖/领取").ActiveSelf);
        Assert.Equal(stopped, r.Panel.WheelAngle);
        r.Run.Host.RunSeconds(0.2);
        Assert.True(r.Find("抽奖/领取").ActiveSelf);
        r.Click("抽奖/领取/双倍领取");
        Assert.Equal(2 * coins, r.Coins);
        Assert.True(r.Find("抽奖/领取成功").ActiveSelf);
        Assert.False(r.Find("抽奖/领取").ActiveSelf);
    }

    /// <summary>
    /// Closing clears the flag that blocks a second click, so a new spin can begin while the wheel
    /// is still turning. The first draw, 0, aimed at slot 3; the second, 100, must win with slot 1
    /// at 45 degrees.
    /// </summary>
    [Fact]
    public void Close_clears_only_the_spinning_flag_and_the_step_goes_on_to_the_stop()
    {
        using var r = new Rig();
        r.Panel.Rng = new FixedDraw(0);
        r.Click("抽奖/主抽奖/领取");
        r.Run.Host.RunSeconds(3);
        r.Click("抽奖/主抽奖/关闭");
        Assert.False(r.Panel.spinning);
        Assert.NotNull(r.Panel.a);
        // A new spin replaces the step, the slot and the target.
        r.Panel.Rng = new FixedDraw(100);
        r.Click("抽奖/主抽奖/领取");
        Assert.Equal(1, r.Panel.slot);
        r.Run.Until("the wheel stops", () => r.Panel.a is null, 16);
        Assert.True(AdMore.StopsAt(r.Panel.WheelAngle, 45f));
    }

    [Fact]
    public void In_the_game_the_sign_in_opens_by_itself_holds_the_keys_and_the_settings_tab_opens_the_panel_again()
    {
        var wall = new MovableWall(new DateTime(2026, 3, 3, 9, 0, 0, DateTimeKind.Utc));
        using var s = new ScenePlay(before: r =>
        {
            WallClock.Source = wall;
            r.World.Services.Set(new PublisherSettings { StartScreens = true });
        });
        var panel = SceneObject.FindObjectOfType<AdMore>()!;
        Transform Part(string path) => AdMore.Descend(panel.Transform, path)!;
        Assert.True(panel.Shown);
        Assert.True(Part("签到").SceneObject.ActiveSelf);
        Assert.Equal("10", panel.体力Txt!.Content);

        // W is held for 30 frames while the panel is open. The small tolerance allows the player
        // to settle without counting as a walk.
        var start = s.Player.Position;
        for (int i = 0; i < 30; i++) s.Frame(() => Input.SetKey(KeyCode.W, true));
        Assert.True(System.Numerics.Vector3.Distance(start, s.Player.Position) < 0.2f);

        // These are real taps, so the parts must be visible and uncovered in this order: slot,
        // double claim, confirmation, close.
        s.Tap(Part("签到/主签到/Day1/guang"));
        s.Tap(Part("签到/领取/双倍领取"));
        Assert.Equal(10, Prefs.GetInt(AdMore.CoinKey));
        Assert.Equal("10", panel.金币Txt!.Content);
        s.Tap(Part("签到/签到成功/Ok"));
        s.Tap(Part("CloseAll"));
        Assert.False(panel.Shown);

        s.Key(KeyCode.M);
        var tabs = (TabButtonsControl)UIGamePanel.I!.InfoGame!;
        s.Tap(tabs.TabButtons[1].Transform);
        s.Tap(SceneObject.Find("RewardsButton")!.Transform);
        Assert.True(panel.Shown);
        // Opening the panel from the settings tab must leave the game running at normal speed
        // before the wheel is spun.
        Assert.False(GameController.Paused);
        Assert.Equal(1f, Clock.TimeScale);

        panel.Rng = new FixedDraw(100);
        s.Tap(Part("RaffleTab"));
        Assert.False(Part("签到").SceneObject.ActiveSelf);
        s.Tap(Part("抽奖/主抽奖/领取"));
        // The 14 s have to hold the 8 s of turning, the search for the window and the 2 s before
        // the claim part opens.
        s.Jump(14); // long frames: the wheel still stops in its window
        Assert.True(AdMore.StopsAt(panel.WheelAngle, 45f), $"stopped at {panel.WheelAngle}");
        Assert.True(Part("抽奖/领取").SceneObject.ActiveSelf);
        s.Tap(Part("抽奖/领取/单倍领取"));
        // 10 coins from the doubled first day plus the single prize of 40 for slot 1.
        Assert.Equal(50, Prefs.GetInt(AdMore.CoinKey));
    }
}
