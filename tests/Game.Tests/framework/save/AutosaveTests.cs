/*
 * Checks when the autosave fires, using the number of saves the run has counted. InGame brings a
 * run into the game and clears that count; Due reads the time at which the next autosave falls,
 * and RunUntilTime moves the run to a chosen moment on either side of it. Time here is unscaled,
 * so pausing the game does not hold it back.
 */
using Engine;

namespace Game.Tests.Framework;

public class AutosaveTests
{
    private static GameRun InGame()
    {
        var run = new GameRun();
        run.RunToGame();
        // Saves made while starting up must not count towards the expectations of the tests.
        run.Counting.Saves = 0;
        return run;
    }

    private static float Due => SavDatCtrlN.I!.tempTime;

    private static void RunUntilTime(GameRun run, float unscaled)
    {
        // The jump covers the gap, and single frames follow while the clock is still short of the
        // target.
        if (unscaled > Clock.UnscaledTime) run.Host.Jump(unscaled - Clock.UnscaledTime);
        while (Clock.UnscaledTime < unscaled) run.Host.Frame();
    }

    [Fact]
    public void Autosaves_every_ten_real_seconds_even_at_time_scale_zero()
    {
        using var run = InGame();
        float due = Due;
        GameController.Pause(true);
        RunUntilTime(run, due - 0.05f);
        Assert.Equal(0, run.Counting.Saves);
        RunUntilTime(run, due + 0.05f);
        Assert.Equal(1, run.Counting.Saves);
        Assert.InRange(Due - Clock.UnscaledTime, 9.9f, 10f);
        RunUntilTime(run, due + 10.1f);
        Assert.Equal(2, run.Counting.Saves);
    }

    [Fact]
    public void A_save_from_elsewhere_re_arms_the_autosave()
    {
        using var run = InGame();
        float due = Due;
        RunUntilTime(run, due - 3f);
        StaticData.SavePlayerData();
        float saved = Clock.UnscaledTime;
        Assert.Equal(1, run.Counting.Saves);
        RunUntilTime(run, saved + 9.9f);
        Assert.Equal(1, run.Counting.Saves);
        RunUntilTime(run, saved + 10.1f);
        Assert.Equal(2, run.Counting.Saves);
    }

    [Fact]
    public void The_one_record_save_does_not_re_arm_the_autosave()
    {
        using var run = InGame();
        float due = Due;
        RunUntilTime(run, due - 3f);
        StaticData.PD.SaveOneElement("QuestGiverTimers");
        Assert.Equal(due, Due);
        RunUntilTime(run, due + 0.05f);
        // One for the single record, one for the autosave that kept its old due time.
        Assert.Equal(2, run.Counting.Saves);
    }

    [Fact]
    public void A_stopped_autosave_waits_and_saves_at_the_next_frame_once_cleared()
    {
        using var run = InGame();
        SavDatCtrlN.I!.Stop = true;
        // Three intervals pass while stopped, yet a single save follows: missed ones are not made
        // up.
        RunUntilTime(run, Clock.UnscaledTime + 30f);
        Assert.Equal(0, run.Counting.Saves);
        SavDatCtrlN.I.Stop = false;
        run.Frames(1);
        Assert.Equal(1, run.Counting.Saves);
    }
}
