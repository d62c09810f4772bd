using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Missions.Story;

/// <summary>The game scene with its phone, driven as a player drives it: the call rings, is answered or rejected, and the queue moves on.</summary>
internal sealed class PhonePlay : ScenePlay
{
    public PhonePlay(bool rus = true) : base(before: _ => StaticData.RUL = rus) { }

    public CellarPhCtrlN Queue => CellarPhCtrlN.I!;
    public CellarPhoneUI Ui => SceneObject.FindObjectOfType<CellarPhoneUI>(true)!;
    public bool Ringing => Ui.Shown;
    public string CallerName => Ui.CallerNameText!.Content;
    public bool RingSounds => Ui.PhoneAudioSource!.IsPlaying;
    public DialogViewer Viewer => DialogViewer.I!;
    public IReadOnlyList<string> Events => Run.Analytics.Events;

    public void Press(string button) => Tap(Ui.MobilePhonePanel!.Transform.Find(button)!);

    /// <summary>The voice clips playing now, by name.</summary>
    public string[] Voices => [.. AudioController.ActiveElements.Where(e => e.AS.IsAlive() && e.AS!.IsPlaying && e.AS.Clip is { } c && c.Name.Contains("_M")).Select(e => e.AS!.Clip!.Name)];

    public Caller Call(string name, int id = 0, int part = 0)
    {
        var c = new Caller(name) { ID = id, Part = part };
        Queue.AddCallerToList(c);
        return c;
    }

    public void Die() => Life.TakeDamage(1000, true, (SceneObject?)null);

    /// <summary>Real time in frames the clock counts whole (it takes at most a third of a second of a frame).</summary>
    public new void JumpReal(double s)
    {
        Input.BeginFrame();
        Run.Host.JumpReal(s, 0.25);
    }
}

public class PhoneSceneTests
{
    [Fact]
    public void Zed_rings_5_s_after_story_mission_1_and_the_answered_call_plays_its_voices_and_lines_then_ends_his_talk()
    {
        using var p = new PhonePlay(rus: true);
        QuestKosiliCtrl.I!.COMPLETE_MISSION(1);
        var zed = p.Queue.CurrentCaller!;
        Assert.Equal(("Zed", 1, 0), (zed.npcName, zed.ID, zed.Part));
        Assert.Contains(zed.EndTalkingEvent!.GetInvocationList(), h => h.Method.Name == nameof(QuestKosiliCtrl.CreateMISSION2));
        int ended = 0;
        zed.EndTalkingEvent += () => ended++;
        p.Jump(4.75);
        Assert.False(p.Ringing);
        p.Jump(0.5);
        Assert.True(p.Ringing);
        Assert.Equal("Zed", p.CallerName);
        Assert.True(p.RingSounds);

        p.Press("Answer");
        Assert.False(p.Ringing);
        Assert.False(p.RingSounds);
        Assert.Contains(AnalyticsTexts.PhoneCallAnswer, p.Events);
        Assert.True(p.Queue.InAction);
        Assert.True(p.Viewer.UIPanelMacroDialog!.SceneObject.ActiveSelf);
        var lines = QuestMsgN.GetDialog(1, 0)!;
        Assert.Equal(lines[0].text, p.Viewer.MacroText!.Content);
        Assert.Equal(["RUS_M2_D1_S1"], p.Voices);
        // The call runs on real time: a paused game does not hold it.
        Clock.TimeScale = 0f;
        var first = QuestMsgN.GetDialogAudio(1, 0)![0].time;
        p.JumpReal(first - 0.2);
        Assert.DoesNotContain("RUS_M2_D1_S2", p.Voices);
        p.JumpReal(0.3);
        Assert.Contains("RUS_M2_D1_S2", p.Voices);
        Assert.Equal(lines[1].text, p.Viewer.MacroText.Content);
        Clock.TimeScale = 1f;
        Assert.Equal(0, ended);
        // The player skips the last line.
        p.Tap(p.Viewer.UIPanelMacroDialog.Transform.Find("SkipButton")!);
        p.Frame();
        Assert.False(p.Viewer.isDialogShow);
        Assert.Equal(1, ended);
        Assert.False(p.Queue.InAction);
        Assert.Empty(p.Queue.CallersList);
        Assert.Null(p.Queue.CurrentCaller);
        // Nobody else calls.
        p.Jump(40);
        Assert.False(p.Ringing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rejected_call_or_one_answered_during_a_mission_rings_again_30_s_later(bool answerDuringMission)
    {
        using var p = new PhonePlay();
        var zed = p.Call("Zed", 1, 0);
        int rejected = 0, started = 0;
        zed.RejectTalkingEvent += () => rejected++;
        zed.StartTalkingEvent += () => started++;
        p.Jump(5.25);
        Assert.True(p.Ringing);
        if (answerDuringMission)
        {
            QuestKosiliCtrl.I!.haveMission = true;
            p.Press("Answer");
        }
        else p.Press("Reject");
        Assert.False(p.Ringing);
        Assert.Equal((1, 0), (rejected, started));
        Assert.Contains(AnalyticsTexts.PhoneCallReject, p.Events);
        Assert.DoesNotContain(AnalyticsTexts.PhoneCallAnswer, p.Events);
        Assert.False(p.Viewer.isDialogShow);
        p.Jump(29.5);
        Assert.False(p.Ringing);
        p.Jump(0.75);
        Assert.True(p.Ringing);
        Assert.Equal("Zed", p.CallerName);
    }

    [Fact]
    public void Callers_ring_in_turn_a_later_one_waits_its_turn_and_a_name_queued_twice_counts_once()
    {
        using var p = new PhonePlay();
        var a = p.Call("A");
        p.Jump(3);
        var b = p.Call("B");
        int twiceEnded = 0;
        var again = p.Call("A");
        again.EndTalkingEvent += () => twiceEnded++;
        Assert.Equal(2, p.Queue.CallersList.Count);
        // B's arrival neither shortens nor restarts A's first wait.
        p.Jump(1.75);
        Assert.False(p.Ringing);
        p.Jump(0.5);
        Assert.Equal("A", p.CallerName);
        p.Press("Reject");
        p.Jump(30.25);
        Assert.True(p.Ringing);
        Assert.Equal("B", p.CallerName);
        p.Press("Reject");
        p.Jump(30.25);
        Assert.Equal("A", p.CallerName);
        p.Press("Answer");
        p.JumpReal(10);
        Assert.Equal(0, twiceEnded);
        Assert.Equal([b], p.Queue.CallersList);
        Assert.Same(a.npcName, "A");
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, false)]
    public void The_panel_rings_every_10_s_only_with_the_sound_fully_on(float sound, bool rings)
    {
        using var p = new PhonePlay();
        StaticData.PD.Sound = sound;
        p.Call("Zed");
        p.Jump(5.25);
        Assert.True(p.Ringing);
        Assert.Equal(rings, p.RingSounds);
        // The ring is two seconds; the next starts 10 s after the last.
        p.Jump(3);
        Assert.False(p.RingSounds);
        p.Jump(7.25);
        Assert.Equal(rings, p.RingSounds);
    }

    [Fact]
    public void A_death_while_the_phone_rings_rejects_the_call_closes_the_panel_and_it_rings_30_s_after_the_respawn()
    {
        using var p = new PhonePlay();
        var zed = p.Call("Zed");
        int rejected = 0;
        zed.RejectTalkingEvent += () => rejected++;
        p.Jump(5.25);
        Assert.True(p.Ringing);
        p.Die();
        Assert.Equal(1, rejected);
        Assert.Contains(AnalyticsTexts.PhoneCallReject, p.Events);
        Assert.False(p.Ringing);
        Assert.False(p.Queue.hasCaller);
        p.Jump(40);
        Assert.False(p.Ringing);
        WlkLifeCtrlN.I!.RespawnAction();
        p.Jump(29.5);
        Assert.False(p.Ringing);
        p.Jump(0.75);
        Assert.True(p.Ringing);
    }

    [Fact]
    public void A_death_during_a_talk_ends_the_talk_of_the_caller_who_talked_and_the_next_caller_stays_queued()
    {
        using var p = new PhonePlay();
        var a = p.Call("A", 1, 6);
        var b = p.Call("B");
        var log = new List<string>();
        a.EndTalkingEvent += () => log.Add("A ends");
        b.EndTalkingEvent += () => log.Add("B ends");
        p.Jump(5.25);
        p.Press("Answer");
        Assert.True(p.Queue.InAction);
        p.Die();
        p.JumpReal(30);
        Assert.Equal(["A ends"], log);
        Assert.Equal([b], p.Queue.CallersList);
        Assert.Same(b, p.Queue.CurrentCaller);
        WlkLifeCtrlN.I!.RespawnAction();
        p.Jump(30.25);
        Assert.Equal("B", p.CallerName);
    }
}
