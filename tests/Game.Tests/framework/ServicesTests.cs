/*
 * Covers the small services around the game: error reports, analytics, the ad bridge, component
 * hooks and helpers. Tests that need a world make their own unbooted run, whose Reports, Analytics
 * and Ads record what the code sent out. Services are looked up in the run's world, so a test can
 * remove or replace one there and see how the caller copes.
 */
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Game.Tests.Framework;

public class ServicesTests
{
    [Fact]
    public void Reports_have_their_fixed_texts_and_leave_nothing_behind()
    {
        using var run = new GameRun(boot: false);
        // All four reports below contain this text, so one declaration covers them; without it the
        // run would throw when disposed.
        run.ExpectReport("ERROR ");
        EditorDebugError.AnyError(typeof(DataParser), "boom", false);
        EditorDebugError.ComponentIsNull(typeof(MenuScrN), typeof(UIPanelLoading), true);
        EditorDebugError.ObjectIsNull(typeof(GameController), "Canvas", false);
        var first = new SceneObject("First");
        // A destroyed object has no name left to print, which is why the last report ends in
        // "First on " and nothing more.
        EngineObject.DestroyImmediate(first);
        EditorDebugError.DublicateScript(typeof(TmngrScr), first, new SceneObject("Second"), true);

        Assert.Equal(new[]
        {
            "ERROR DataParser: boom",
            "ERROR MenuScrN: Component UIPanelLoading is null",
            "ERROR GameController: Object Canvas is null",
            "ERROR TmngrScr: Dublicate on Second. First on ",
        }, run.Reports);
        // Only the calls whose last argument is true, the second and the fourth, also reach
        // analytics.
        Assert.Equal(new[] { run.Reports[1], run.Reports[3] }, run.Analytics.Events);
    }

    [Fact]
    public void The_funnel_drops_empty_texts_and_runs_without_a_sink()
    {
        using var run = new GameRun(boot: false);
        UserAnalytics.PushMessageSent("");
        UserAnalytics.PushMessageSent(null);
        AnalyticMessages.OpenInteractiveBulding("HOUSE");
        Assert.Equal(new[] { "USER_ACTION_EVENTS:{ Open HOUSE} " }, run.Analytics.Events);
        // Without a sink the message is dropped; the test passes if the next call doesn't throw.
        run.World.Services.Remove<IAnalyticsSink>();
        UserAnalytics.PushMessageSent("lost");
    }

    [Fact]
    public void The_file_sink_appends_one_json_object_per_line()
    {
        // The random name keeps runs apart. The folder isn't made here, so the sink has to create
        // it before its first write.
        var dir = Path.Combine(Path.GetTempPath(), "gs-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var sink = new JsonLinesAnalyticsSink(() => Path.Combine(dir, "a.jsonl"));
            sink.Report("场景事件教程：跳过的场景");
            // The quotes and the line break must be escaped; a raw break would spread this event
            // over two lines and spoil the count.
            sink.Report("say \"hi\"\n");
            var lines = File.ReadAllLines(Path.Combine(dir, "a.jsonl"));
            Assert.Equal(2, lines.Length);
            Assert.Equal("场景事件教程：跳过的场景", JsonDocument.Parse(lines[0]).RootElement.GetProperty("event").GetString());
            Assert.Equal("say \"hi\"\n", JsonDocument.Parse(lines[1]).RootElement.GetProperty("event").GetString());
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    private sealed class BrokenHost : IAdHost
    {
        public void Call(string method) => throw new InvalidOperationException("no activity");
    }

    [Fact]
    public void The_ad_bridge_calls_the_host_by_name_and_runs_the_reward_on_its_answer()
    {
        using var run = new GameRun(boot: false);
        var ads = ADSS.Ins;
        Assert.Same(ads, ADSS.Ins);
        Assert.Equal("ADSS", ads.SceneObject.Name);
        // Four calls alternate between the two methods, starting with ShowAD_YS; the fifth entry
        // comes from ShowCustomAd.
        for (int i = 0; i < 4; i++) ads.ShowDiffrentAD();
        ads.ShowCustomAd();
        Assert.Equal(new[] { "ShowAD_YS", "ShowJLVideo", "ShowAD_YS", "ShowJLVideo", "ShowAD_YS" }, run.Ads.Calls);

        int rewards = 0;
        ads.rewardCallback = () => rewards++;
        // The answer arrives by object name and method name, so renaming either breaks the reward.
        // The callback stays set after use: two answers pay twice.
        SceneObject.Find("ADSS")!.SendMessage("RVCallBack");
        SceneObject.Find("ADSS")!.SendMessage("RVCallBack");
        Assert.Equal(2, rewards);

        run.World.Services.Set<IAdHost>(new BrokenHost());
        // The host now throws on each call, and ShowAD_JL must not let that exception out.
        ads.ShowAD_JL();
        Assert.True(AdGenerator.ShowAnyAD(true, 1));
        Assert.Null(AdGenerator.I);
    }

    /// <summary>
    /// Logs each hook as it's called, so that the order can be compared as a whole.
    /// </summary>
    private sealed class Hooks : FreeComponentTemplate
    {
        public readonly List<string> Calls = [];
        protected override void InitAwake() => Calls.Add("awake");
        protected override void InitStart() => Calls.Add("start");
        protected override void SetEnable() => Calls.Add("enable");
        protected override void SetDisable() => Calls.Add("disable");
    }

    [Fact]
    public void Free_component_hooks_skip_the_enable_before_the_first_start()
    {
        using var run = new GameRun(boot: false);
        var h = new SceneObject("H").AddComponent<Hooks>();
        // Before the first frame this pair logs only "disable", because the enable hook is held
        // back until start has run. The same pair after the frame logs both.
        h.Enabled = false;
        h.Enabled = true;
        run.Frames(1);
        h.Enabled = false;
        h.Enabled = true;
        Assert.Equal(new[] { "awake", "disable", "start", "disable", "enable" }, h.Calls);
    }

    [Fact]
    public void Utilities_find_children_turn_and_reset_events()
    {
        using var run = new GameRun(boot: false);
        var root = new SceneObject("Car");
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform);
        var deep = new SceneObject("Wheel");
        deep.Transform.SetParent(body.Transform);
        Assert.Same(deep.Transform, MyHelper.FindChild(root.Transform, "Wheel"));
        // Added later than the deep one, yet it must win: direct children come before deeper ones.
        // The root itself is never a match, as the search for "Car" shows.
        var direct = new SceneObject("Wheel");
        direct.Transform.SetParent(root.Transform);
        Assert.Same(direct.Transform, MyHelper.FindChild(root.Transform, "Wheel"));
        Assert.Null(MyHelper.FindChild(root.Transform, "Car"));

        run.Frames(1);
        var before = root.Transform.Rotation;
        // The first call aims at the object's own position, which gives no direction; the second
        // has a direction but a zero third argument. Neither may change the rotation at all.
        MyHelper.LookAtTarget(Vector3.Zero, root.Transform, 10f);
        MyHelper.LookAtTarget(Vector3.UnitX, root.Transform, 0f);
        Assert.Equal(before, root.Transform.Rotation);

        int deaths = 0;
        // Raised with no subscriber, this must not throw, so the delegate can't be null.
        // SetDefault drops the subscriber and must leave something callable behind.
        GlobalEventInGame.PlayerIsDeath();
        GlobalEventInGame.PlayerIsDeath += () => deaths++;
        GlobalEventInGame.SetDefault();
        GlobalEventInGame.PlayerIsDeath();
        Assert.Equal(0, deaths);
        Assert.False(SceneObjectExtensions.IsDestroyed(null));
    }
}
