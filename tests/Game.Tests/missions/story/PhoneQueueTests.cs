using Engine;

namespace Game.Tests.Missions.Story;

/// <summary>The phone's queue on a small fixture: the controller, the timers and the subtitle viewer, without the HUD.</summary>
public class PhoneQueueTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly HeadlessHost Host;
        public readonly CellarPhCtrlN Queue;
        public readonly List<string> Shown = [];

        public Fixture()
        {
            Host = new HeadlessHost(W.World);
            StaticData.RUL = false;
            new SceneObject("TimCtrlN").AddComponent<TimCtrlN>();
            new SceneObject("DialogViewer").AddComponent<DialogViewer>();
            Queue = new SceneObject("CellarPhCtrlN").AddComponent<CellarPhCtrlN>();
            CellarPhCtrlN.ViewPanel += Shown.Add;
            Host.Frame();
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void A_death_during_a_talk_that_runs_on_still_ends_the_caller_who_talked()
    {
        using var f = new Fixture();
        var log = new List<string>();
        var a = new Caller("A") { ID = 1, Part = 0 };
        var b = new Caller("B");
        a.EndTalkingEvent += () => log.Add("A ends");
        b.EndTalkingEvent += () => log.Add("B ends");
        f.Queue.AddCallerToList(a);
        f.Queue.AddCallerToList(b);
        f.Host.Jump(5.25);
        Assert.Equal(["A"], f.Shown);
        CellarPhCtrlN.AnswerToCall();
        // Nothing hides the subtitles here: the death only moves the queue on, and the talk runs to its end.
        GlobalEventInGame.PlayerIsDeath();
        Assert.Same(b, f.Queue.CurrentCaller);
        f.Host.JumpReal(20, 0.25);
        Assert.Equal(["A ends"], log);
        Assert.Equal([b], f.Queue.CallersList);
        Assert.Same(b, f.Queue.CurrentCaller);
        Assert.False(f.Queue.InAction);
    }

    [Fact]
    public void Without_a_panel_listening_no_call_is_shown_and_the_wait_chain_stops()
    {
        using var f = new Fixture();
        CellarPhCtrlN.ViewPanel -= f.Shown.Add;
        f.Queue.AddCallerToList(new Caller("A"));
        Assert.True(f.Queue.hasCaller);
        f.Host.Jump(60);
        Assert.False(f.Queue.hasCaller);
        Assert.Empty(f.Shown);
    }
}
