using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Missions.Story;

/// <summary>A dialogue played on the game scene: the clips as one timed sequence beside the lines, then the continuation in game time.</summary>
public class DialoguePlaybackTests
{
    private static float[] TimersFromNow(bool unscale) =>
        [.. TimCtrlN.Instance!.ListOfTimers.Where(n => n.UnscaleTime == unscale).Select(n => MathF.Round((n.CounterTimer - (unscale ? Clock.UnscaledTime : Clock.Time)) * 1000f) / 1000f).Order()];

    [Fact]
    public void The_laugh_of_key_2_1_starts_with_the_next_clip_and_the_continuation_waits_for_the_other_six()
    {
        using var p = new PhonePlay(rus: false);
        TimCtrlN.Instance!.ListOfTimers.Clear();
        int called = 0;
        QuestMsgN.PlayDialog(2, 1, () => called++, false);
        var clips = QuestMsgN.GetDialogAudio(2, 1)!.Select(a => a.time).ToArray();
        Assert.Equal(7, clips.Length);
        float At(int n) => MathF.Round(clips.Take(n).Where((_, i) => i != 2).Sum() * 1000f) / 1000f;
        // Seven clip timers, the third and the fourth at one moment, and the continuation after all but the laugh.
        Assert.Equal([0f, At(1), At(2), At(3), At(4), At(5), At(6), At(7)], TimersFromNow(false), new ToleranceComparer(0.002f));
        Assert.Equal(QuestMsgN.GetDialog(2, 1)![0].text, p.Viewer.MiniText!.Content);
        p.Jump(At(7) - 0.25);
        Assert.Equal(0, called);
        p.Jump(0.5);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_call_on_the_large_panel_speaks_on_real_time_but_its_continuation_waits_for_game_time()
    {
        using var p = new PhonePlay(rus: true);
        int called = 0;
        Clock.TimeScale = 0f;
        QuestMsgN.PlayDialog(1, 0, () => called++, true);
        p.Frame();
        Assert.Equal(["RUS_M2_D1_S1"], p.Voices);
        p.JumpReal(20);
        Assert.Equal(0, called);
        Assert.False(p.Viewer.isDialogShow);
        Clock.TimeScale = 1f;
        p.Jump(QuestMsgN.GetDialogAudio(1, 0)!.Sum(a => a.time) + 0.25);
        Assert.Equal(1, called);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(0, 11)]
    public void A_key_outside_the_tables_shows_plays_and_calls_back_nothing(int m, int d)
    {
        using var p = new PhonePlay();
        int called = 0;
        QuestMsgN.PlayDialog(m, d, () => called++, false);
        p.Jump(30);
        Assert.Equal(0, called);
        Assert.False(p.Viewer.isDialogShow);
        Assert.Empty(p.Voices);
    }

    [Fact]
    public void A_missing_clip_holds_no_clip_and_its_given_time_is_reported_once_and_is_skipped_in_playback()
    {
        using var p = new PhonePlay();
        const string missing = "Missions/MissionSounds/ENG/M_3/ENG_M3_D99_S1";
        p.Run.ExpectReport("no voice clip at " + missing);
        var pathOnly = new RecordDialogAudio(missing, false);
        var timed = new RecordDialogAudio(missing, 2f, false);
        Assert.Null(pathOnly.audio);
        Assert.Equal(0f, pathOnly.time);
        Assert.Null(timed.audio);
        Assert.Equal(2f, timed.time);
        Assert.Single(p.Run.Reports, r => r.Contains(missing, StringComparison.Ordinal));
        var real = new RecordDialogAudio("Missions/MissionSounds/ENG/M_1/ENG_M1_D1_S1", false);
        Assert.True(real.audio!.Length > 0f);
        int called = 0;
        QuestMsgN.PlayDialogAudio([pathOnly, timed, real], () => called++, false);
        p.Frame();
        Assert.Empty(p.Voices);
        p.Jump(2.25);
        Assert.Equal(["ENG_M1_D1_S1"], p.Voices);
        p.Jump(real.time);
        Assert.Equal(1, called);
        // An empty sequence calls nothing back.
        QuestMsgN.PlayDialogAudio([], () => called++, false);
        QuestMsgN.PlayDialogAudio(null, () => called++, false);
        p.Jump(5);
        Assert.Equal(1, called);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;
        public int GetHashCode(float obj) => 0;
    }
}
