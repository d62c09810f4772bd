/*
 * Checks the texts TuturAnalizeN sends, by calling its event methods or by playing the level, and
 * comparing what the sink recorded. Rig covers the component alone on a bare harness, with its own
 * sink and control over game time. The last two tests use a full game run, where other code sends
 * events as well, so they remember the event count and look only at what follows. Two kinds of
 * state shape the result: texts that are sent once, and the OnTestKostili gate, which
 * MoveTutComplete opens and KillTwoCop closes around the reports of fight input.
 */
using Engine;
using Game.Tests.Framework;
using Gritstone.Testing;

namespace Game.Tests.Monetization;

/// <summary>The tutorial level's analytics: the texts its points send, exactly and in order, and the completion time.</summary>
public class TutorialAnalyticsTests
{
    /// <summary>
    /// The prefix ends without a space because what follows differs: the lesson texts begin with a
    /// space, the fight inputs with a bracket.
    /// </summary>
    private const string E = "Событие на сцене tutorial:";

    private sealed class Rig : IDisposable
    {
        public readonly Harness H = Harness.Build().Create();
        public readonly MemoryAnalyticsSink Sink = new();
        public readonly TuturAnalizeN A;

        /// <summary>
        /// The sink is registered before the component exists, so no early text is lost. The one
        /// frame lets the component start, and its stopwatch with it, before a test jumps ahead.
        /// </summary>
        public Rig()
        {
            H.World.Services.Set<IAnalyticsSink>(Sink);
            A = new SceneObject("Tutorial").AddComponent<TuturAnalizeN>();
            H.Frames(1);
        }

        public void Jump(double s) => H.Host.Jump(s);
        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void A_played_level_sends_the_texts_in_order_each_lesson_once_and_the_fight_input_only_before_the_second_cop()
    {
        using var r = new Rig();
        var a = r.A;
        a.LooktutorialStart();
        a.LooktutorialComplete();
        // Repeated on purpose, like the cover move and the level's end further down; a repeat must
        // add no second text.
        a.LooktutorialComplete();
        a.MovetutorialComplete();
        a.eDoor();
        a.CombatTutorial();
        // Taps before the cover-move lesson are not the fight's reported input.
        a.ClickChooseCop(true);
        a.ClickButtonFire(true, false);
        a.TargetTutComplete();
        a.KillOneCop();
        // Opens the gate: from here on, target choices and fire input are reported, until the
        // second cop falls.
        a.MoveTutComplete();
        a.ClickChooseCop(false);
        a.ClickChooseCop(true);
        a.ClickButtonFire(true, true);
        a.HoldButtonFire(true);
        // With the gate open and the button held, this sends the kill text and then one
        // fire-button report. The ClickButtonFire after it adds nothing, because the gate is
        // closed again.
        a.KillTwoCop(firePressed: true);
        a.ClickButtonFire(false, true);
        a.ePart2();
        a.EventFirstMoveInCoverSystem();
        a.EventFirstMoveInCoverSystem();
        a.EndPart2Tutorial();
        // 170 s of game time picks the row for 150 to 200 seconds.
        r.Jump(170);
        a.ENDENDEND();
        a.ENDENDEND();

        Assert.Equal(new[]
        {
            E + " обучение поворота камеры началось",
            E + " обучение поворота камеры завершено",
            E + " обучение движению завершено",
            E + " зашел в дверь",
            E + " дошел до обучения стрельбе с укрытиями",
            E + " обучение прицеливанию завершено",
            E + " обучение стрельбе - убит первый коп",
            E + " обучение укрытиям завершено",
            E + "(перед вторым копом) выбор цели, цель выбрана False",
            E + "(перед вторым копом) выбор цели, цель выбрана True",
            E + "(перед вторым копом) нажатие кнопки стрельбы True, цель выбрана True",
            E + "(перед вторым копом) пользователь удерживал кнопку стрельбы дольше 1.5 сек, цель выбрана True",
            E + " обучение стрельбе завершено - убит второй коп",
            E + "(перед вторым копом) нажатие кнопки стрельбы False, цель выбрана True",
            E + " дошел до сцены на парковке",
            E + " перебежал от одной машины к другой",
            E + " убил всех копов на парковке",
            E + " сцена пройдена за 150-200 секунд",
            E + " переход на game сцену",
        }, r.Sink.Events);
        Assert.False(a.OnTestKostili);
    }

    /// <summary>
    /// The extra report needs both conditions: the cover-move lesson done, so that the gate is
    /// open, and the button held at the kill. The gate ends closed in every case.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_second_cop_reports_a_held_fire_button_only_when_the_input_was_watched(bool moveLessonDone, bool held, bool reported)
    {
        using var r = new Rig();
        if (moveLessonDone) r.A.MoveTutComplete();
        Assert.Equal(moveLessonDone, r.A.OnTestKostili);
        r.A.KillTwoCop(held);
        // Drops everything up to and including the kill text, because MoveTutComplete has sent its
        // own text in some cases. What remains is only what came after the kill.
        var after = r.Sink.Events.SkipWhile(t => t != E + " обучение стрельбе завершено - убит второй коп").Skip(1);
        Assert.Equal(reported ? [E + "(перед вторым копом) нажатие кнопки стрельбы False, цель выбрана True"] : Array.Empty<string>(), after);
        Assert.False(r.A.OnTestKostili);
    }

    /// <summary>
    /// The values sit on the bounds and just past them, so a swapped &lt; or &lt;= fails: 150.0
    /// stays in the lower row and 150.01 moves up. The steps of 0.01 survive the cast to float.
    /// </summary>
    [Theory]
    [InlineData(99.9, " сцена пройдена меньше, чем за 100 секунд(читер)")]
    [InlineData(100.0, " сцена пройдена за 100-150 секунд")]
    [InlineData(150.0, " сцена пройдена за 100-150 секунд")]
    [InlineData(150.01, " сцена пройдена за 150-200 секунд")]
    [InlineData(200.0, " сцена пройдена за 150-200 секунд")]
    [InlineData(300.0, " сцена пройдена за 200-300 секунд")]
    [InlineData(300.01, " сцена пройдена больше, чем за 300 секунд")]
    public void The_completion_time_picks_its_row_with_each_upper_bound_in_and_exactly_100_s_with_100_to_150(double seconds, string text) =>
        Assert.Equal(E + text, TuturAnalizeN.TimeText((float)seconds));

    [Fact]
    public void The_stopwatch_runs_on_game_time_from_the_level_start_so_a_pause_is_not_counted()
    {
        using var r = new Rig();
        r.Jump(60);
        // At time scale 0 the 200 s pass without counting, so the level took 60 + 20 = 80 s and
        // falls under 100. Counted in full, it would be 280 s and pick the row for 200 to 300.
        r.H.World.Clock.TimeScale = 0f;
        r.Jump(200);
        r.H.World.Clock.TimeScale = 1f;
        r.Jump(20);
        r.A.ENDENDEND();
        Assert.Equal([E + " сцена пройдена меньше, чем за 100 секунд(читер)", E + " переход на game сцену"], r.Sink.Events);
    }

    [Fact]
    public void On_the_game_scene_a_skipped_level_sends_the_time_and_the_hand_over_and_the_skip_event_stays_silent()
    {
        using var run = new GameRun();
        run.RunToGame();
        var a = new SceneObject("TutorialAnalytics").AddComponent<TuturAnalizeN>();
        run.Frames(1);
        // The component makes itself reachable through the static I, which other code uses to find
        // it.
        Assert.Same(a, TuturAnalizeN.I);
        run.Host.Jump(120);
        // Events sent on the way to the game are left out by position, so the comparison below
        // holds only the two final texts.
        int before = run.Analytics.Events.Count;
        // The level's end after a skip, as the controller raises it; it has no caller of eSkipLevel.
        a.ENDENDEND();
        Assert.Equal([E + " сцена пройдена за 100-150 секунд", E + " переход на game сцену"], run.Analytics.Events.Skip(before));
    }

    [Fact]
    public void On_the_tutorial_level_the_analytics_hear_the_look_lesson_played_by_mouse_and_a_skip_from_the_pause_screen()
    {
        using var run = new GameRun(freshDevices: true, tutorial: true);
        Screen.Width = 1280;
        Screen.Height = 720;
        run.RunToGame();
        run.Frames(1);
        // The level places its own.
        var a = TuturAnalizeN.I!;
        Assert.Same(TutorialMissionController.Instance!.SceneObject, a.SceneObject);
        new Game.Tests.Tutorial.TutorialPlaythrough(run).IntroPart1();
        int before = run.Analytics.Events.Count;
        // A right-button drag across the look pad turns the view to the door.
        var at = Input.RightDragAnchor!()!.Value;
        // One input frame: the old input state is rolled over first, then the finger is set, and
        // only then does the game run. In another order the game would miss the change.
        void Frame(Action feed) { Input.BeginFrame(); feed(); run.Frames(1); }
        Frame(() => Input.SetFinger(Input.VirtualFingerId, at));
        // Ten steps of 36 pixels drag 360 pixels to the left, spread over frames so that the pad
        // sees a movement and not one leap.
        for (int i = 1; i <= 10; i++)
        {
            var pos = at + new System.Numerics.Vector2(-36f * i, 0);
            Frame(() => Input.SetFinger(Input.VirtualFingerId, pos));
        }
        Frame(() => Input.ReleaseFinger(Input.VirtualFingerId));
        run.Until("the look lesson is done", () => TutHandlerScr.I!.looktutorialComplete, 3);
        // The cover-move lesson opens the fight's gate of its input reports.
        Assert.False(TutorialCoverSystem.I!.OnTestKostili);
        // The call goes to the analytics component, yet the cover system's own gate has to open
        // with it, since that is where the fight's input is reported from.
        a.MoveTutComplete();
        Assert.True(TutorialCoverSystem.I!.OnTestKostili);
        // 40 s more keeps the whole level under 100 s, which fixes the time row expected below.
        run.Host.Jump(40);
        TutorialMissionController.Instance!.SkipTutorial();
        run.Frames(3);
        // Events of other code are filtered out: only texts with the tutorial prefix and the skip
        // text count. Their order is checked, with the skip text before the time and the hand-over
        // last.
        Assert.Equal(
        [
            E + " обучение поворота камеры завершено",
            E + " обучение укрытиям завершено",
            "场景事件教程：跳过的场景",
            E + " сцена пройдена меньше, чем за 100 секунд(читер)",
            E + " переход на game сцену",
        ], run.Analytics.Events.Skip(before).Where(t => t.StartsWith(E, StringComparison.Ordinal) || t == "场景事件教程：跳过的场景"));
    }
}
