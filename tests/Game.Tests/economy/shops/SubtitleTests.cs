/*
 * Plays lines through DialogViewer and checks which one is current after a known number of frames.
 * The third argument of ManualShow picks the panel: false gives the mini panel, which follows
 * scaled game time, and true the macro panel, whose skip button works even at time scale zero.
 * Tests that change Clock.TimeScale set it back to 1 before they end.
 */
using Engine;

namespace Game.Tests.Shops;

/// <summary>The subtitle viewer on the game scene: each line for its own seconds of game time, then hidden with the event.</summary>
public class SubtitleTests
{
    [Fact]
    public void Lines_show_for_their_seconds_on_game_time_then_the_panel_hides_and_says_so()
    {
        using var p = new ShopPlay();
        var viewer = DialogViewer.I!;
        int shown = 0;
        // Three lines get two durations, one of them zero. The checks below put "a" at 0 to 2 s
        // and "b" at 2 to 7 s, so a zero duration lasts about five seconds; "c", which has none,
        // is gone by 12.2 s.
        viewer.ManualShow(["a", "b", "c"], [2f, 0f], false);
        viewer.OnDialogWasShown += () => shown++;
        Assert.True(viewer.UIPanelMiniDialog!.SceneObject.ActiveSelf);
        Assert.False(viewer.UIPanelMacroDialog!.SceneObject.ActiveSelf);
        // Advances 60 frames for a second, so 1.9 becomes 114; rounding keeps an inexact product
        // from losing a frame to the cast.
        string At(double seconds) { p.Frames((int)Math.Round(seconds * 60)); return viewer.CurrentLine; }
        Assert.Equal("a", At(1.9));
        Assert.Equal("b", At(0.2));
        // Paused time holds the line.
        Clock.TimeScale = 0f;
        Assert.Equal("b", At(10));
        Clock.TimeScale = 1f;
        Assert.Equal("b", At(4.7));
        Assert.Equal("c", At(0.4));
        Assert.Equal(0, shown);
        Assert.Equal("", At(5));
        Assert.False(viewer.UIPanelMiniDialog.SceneObject.ActiveSelf);
        Assert.True(shown >= 1);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Nothing_to_show_leaves_the_viewer_idle(string? text)
    {
        using var p = new ShopPlay();
        DialogViewer.I!.ManualShow(text, false, 5f);
        // The overload for several lines gets the matching empty input: null for null, an empty
        // array for "".
        DialogViewer.I.ManualShow(text is null ? null : System.Array.Empty<string>(), false, 5f);
        Assert.False(DialogViewer.I.isDialogShow);
    }

    [Fact]
    public void A_notice_freezes_the_large_panel_on_real_time_until_it_is_dismissed()
    {
        using var p = new ShopPlay();
        var viewer = DialogViewer.I!;
        viewer.ManualShow(["one", "two"], [1f, 1f], true);
        Assert.True(viewer.UIPanelMacroDialog!.SceneObject.ActiveSelf);
        var notices = ControllerMessageForUser.I!;
        notices.SetMessage("hold on", TypeMessageForUser.Message);
        // Three seconds of frames, well past the one second "one" was given, so the notice must be
        // what holds it.
        p.Frames(180);
        Assert.Equal("one", viewer.CurrentLine);
        p.Tap(notices.UIMessagePanel!.Transform.Find("Card/Ok")!);
        // 70 frames are just over one second: enough to end "one" but not "two" after it.
        p.Frames(70);
        Assert.Equal("two", viewer.CurrentLine);
    }

    [Fact]
    public void The_skip_button_cuts_the_large_panels_lines_one_by_one_and_hides_it_after_the_last()
    {
        using var p = new ShopPlay();
        var viewer = DialogViewer.I!;
        int skips = 0, shown = 0;
        viewer.OnSkipOneRecordDialog += () => skips++;
        // Thirty seconds a line, so a change of line can come from the skip alone.
        viewer.ManualShow(["one", "two"], [30f, 30f], true);
        viewer.OnDialogWasShown += () => shown++;
        var skip = viewer.UIPanelMacroDialog!.Transform.Find("SkipButton")!;
        // Paused game time does not stop the large panel's skip.
        Clock.TimeScale = 0f;
        p.Tap(skip);
        Assert.Equal("two", viewer.CurrentLine);
        Assert.Equal(1, skips);
        Assert.Equal(0, shown);
        // Skipping the last line raises the skip event again and also ends the dialog, hence two
        // skips for two lines.
        p.Tap(skip);
        Clock.TimeScale = 1f;
        Assert.False(viewer.isDialogShow);
        Assert.False(viewer.UIPanelMacroDialog.SceneObject.ActiveSelf);
        Assert.Equal(2, skips);
        Assert.True(shown >= 1);
        // A release with nothing showing does nothing.
        viewer.OnSkipButton(0, false);
        Assert.Equal(2, skips);
    }
}
