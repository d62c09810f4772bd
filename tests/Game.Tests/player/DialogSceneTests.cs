/*
 * Plays the game scene through its dialogs, adverts and HUD by tapping buttons, setting keys and
 * running frames. Play wraps the scene: with a video length given, adverts run in the window
 * through Desk, and without one the test answers a request itself through Answer. The usual path
 * is Die, then Press, then the advert's end or early close, then enough time for the fades before
 * the player's state is read. The later classes use GameRun directly to compare bar values and the
 * rectangles of the dialog and the round buttons, for which Canvas.LayoutAll has to run first.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;
using UserDialogMessage;

namespace Game.Tests.Player;

/// <summary>The yes/no dialog and the in-window adverts on the real game scene, pressed as a player presses them.</summary>
public class DialogSceneTests
{
    private sealed class Play(float videoSeconds = -1f) : ScenePlay(videoSeconds)
    {
        public UIUserDialogMessage View => ControllerUserDialogMessage.I!.UIUserDialogMessagePanel!;
        public bool DialogShown => View.SceneObject.ActiveInHierarchy;

        /// <summary>
        /// Looks the button up by its name under Card, so renaming that object in the scene breaks
        /// the tests.
        /// </summary>
        public void Press(string button) => Tap(View.Transform.Find("Card/" + button)!);

        public void Die()
        {
            Life.TakeDamage(1000, true, (SceneObject?)null);
            // The dialog opens 3 real seconds after the death; the extra 0.1 s keeps the check off
            // the boundary.
            Seconds(3.1);
            Assert.True(DialogShown, "the death dialog did not open");
        }
    }

    /// <summary>
    /// Closing the video 0.5 s into its 2 s gives no reward, so the dialog has to return for a
    /// second try; the full run then revives without touching the 500.
    /// </summary>
    [Fact]
    public void Continue_with_the_video_closed_early_brings_the_dialog_back_and_a_watched_one_revives()
    {
        using var p = new Play(videoSeconds: 2f);
        StaticData.PD.Money = 500;
        PlCtrl.I!.ControlMoney.Init();
        p.Die();
        p.Press("Accept");
        Assert.False(p.DialogShown);
        Assert.Equal(DesktopAdKind.RewardedVideo, p.Desk!.Showing);
        p.Seconds(0.5);
        p.Tap(p.Desk.View!.CloseButton.Transform);
        Assert.Equal(DesktopAdKind.None, p.Desk.Showing);
        Assert.True(p.DialogShown, "the player is left dead without the dialog");
        Assert.False(p.Life.isLived);

        p.Press("Accept");
        p.Seconds(2.2);
        p.Seconds(1.5); // the fade to black and back
        Assert.True(p.Life.isLived);
        Assert.False(p.DialogShown);
        Assert.True(UIGamePanel.I!.SceneObject.ActiveInHierarchy);
        Assert.Equal(500, StaticData.PD.Money);
    }

    /// <summary>
    /// The video must keep its place when focus returns: the interstitial waits behind it and shows
    /// once the 2 s are over (0.5 + 1.7 plus the frames between), and the revival still comes after
    /// that one is closed.
    /// </summary>
    [Fact]
    public void A_focus_loss_during_the_video_queues_its_interstitial_and_keeps_the_reward()
    {
        using var p = new Play(videoSeconds: 2f);
        p.Die();
        p.Press("Accept");
        p.Seconds(0.5);
        p.Run.World.SetFocus(false);
        p.Frame();
        p.Run.World.SetFocus(true);
        Assert.Equal(DesktopAdKind.RewardedVideo, p.Desk!.Showing);
        Assert.Equal(1, p.Desk.Waiting);
        p.Seconds(1.7);
        Assert.Equal(DesktopAdKind.Interstitial, p.Desk.Showing);
        p.Tap(p.Desk.View!.CloseButton.Transform);
        p.Seconds(1.5);
        Assert.True(p.Life.isLived, "the reward of the video was dropped");
    }

    /// <summary>
    /// The health offer's video is still pending when the player dies and the death dialog opens.
    /// Its late answer belongs to the old request, so it must neither revive him nor change his
    /// money, and the skip answer must leave the dialog open too.
    /// </summary>
    [Fact]
    public void A_video_answers_only_the_request_that_asked_for_it()
    {
        using var p = new Play();
        StaticData.PD.Money = 1000;
        PlCtrl.I!.ControlMoney.Init();
        // Setting HP low is enough to raise the offer; no damage call is needed.
        p.Life.HP = 20;
        Assert.True(p.DialogShown, "no low-health offer");
        p.Press("Accept");
        Assert.Equal("ShowAD_JL", p.Run.Ads.Calls[^1]);
        p.Die(); // while the offer's video plays
        p.Answer("RVCallBack");
        p.Seconds(2);
        Assert.True(p.DialogShown);
        Assert.False(p.Life.isLived);
        Assert.Equal(1000, StaticData.PD.Money);
        p.Answer("RVSkipCallBack");
        Assert.True(p.DialogShown);
    }

    [Fact]
    public void The_low_health_offer_grants_fifty_once_and_cools_for_five_real_minutes()
    {
        using var p = new Play();
        p.Life.HP = 20;
        p.Press("Accept");
        Assert.Equal(20, p.Life.HP);
        p.Answer("RVCallBack");
        // The second answer has no request left to pay: HP goes from 20 to 70 and not on to 120.
        p.Answer("RVCallBack");
        Assert.Equal(70, p.Life.HP);
        Assert.True(BonCotrlScrN.Instance!.CheckBonusByID(GiftType.HEALTH));

        TmngrScr.SetScaleTime(0f); // the cooldown counts real time
        // These 60 s count although the game clock stands still, and 241 more make 301, just over
        // the 300 s cooldown. So low health brings no offer the first time and brings one the
        // second.
        p.JumpReal(60);
        TmngrScr.SetScaleTime(1f);
        p.Life.HP = 10;
        Assert.False(p.DialogShown);
        p.JumpReal(241);
        p.Life.HP = 9;
        Assert.True(p.DialogShown);

        // The health offer is still open here and the armour offer takes its place: the same
        // button and answer now raise armour from 20 to 70.
        p.Life.ARMOR = 20;
        Assert.True(p.DialogShown);
        p.Press("Accept");
        p.Answer("RVCallBack");
        Assert.Equal(70, p.Life.ARMOR);
        Assert.True(BonCotrlScrN.Instance.CheckBonusByID(GiftType.ARMOR));
    }

    [Fact]
    public void The_dialog_buttons_are_a_press_release_group_released_on_focus_loss()
    {
        using var p = new Play();
        p.Die();
        var group = p.View.Buttons!;
        Assert.NotNull(group);
        // Lays the canvas out first, so that the rectangle read next gives the place where the
        // finger must press.
        Canvas.LayoutAll();
        var c = ((RectTransform)p.View.Transform.Find("Card/Cancel")!).WorldRect.Center;
        p.Frame(() => Input.SetFinger(0, c));
        Assert.True(group.Elements[0].State);
        // The test does not lift the finger, so the loss of focus alone has to release the button.
        p.Run.World.SetFocus(false);
        Assert.False(group.Elements[0].State);
        p.Run.World.SetFocus(true);
    }

    [Fact]
    public void The_game_is_paused_under_an_advert_and_the_keys_reach_only_the_advert()
    {
        using var p = new Play(videoSeconds: 3f);
        var player = PlScrN.Info!.TF;
        ADSS.Ins.ShowCustomAd();
        p.Frame();
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(AudioListener.Pause);
        var at = player.Position;
        // Holds W for 60 frames, long enough for a walk to show if the key reached the player.
        for (int i = 0; i < 60; i++) p.Frame(() => Input.SetKey(KeyCode.W, true));
        p.Frame(() => Input.SetKey(KeyCode.Escape, true));
        p.Frame();
        Assert.True(Vector3.Distance(at, player.Position) < 0.01f, "the player walked under the advert");
        Assert.False(GameController.Paused, "Esc reached the game under the advert");
        // Closing the advert has to undo both the stopped clock and the paused sound.
        p.Tap(p.Desk!.View!.CloseButton.Transform);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void The_pause_screen_opened_over_the_death_dialog_is_on_top_and_takes_the_clicks()
    {
        using var p = new Play();
        p.Die();
        p.Frame(() => Input.SetKey(KeyCode.Escape, true));
        p.Frame(() => Input.SetKey(KeyCode.Escape, false));
        Assert.True(GameController.Paused);
        var pause = UIPausePanel.I!.Transform;
        var resume = pause.SceneObject.GetComponentsInChildren<Button>(true).First();
        Canvas.LayoutAll();
        var at = resume.SceneObject.RectTransform!.WorldRect.Center;
        var top = EventSystem.RaycastTop(at)!.SceneObject.Transform;
        // The hit may be the panel itself or anything inside it; what matters is that nothing from
        // outside lies on top.
        Assert.True(top == pause || top.IsChildOf(pause), $"{top.SceneObject.Name} lies over the pause screen");
        // Neither the dialog nor the red overlay is drawn after the pause screen.
        var canvas = pause.Parent!;
        // Sibling indices compare only under one parent, so this climbs from the dialog to its
        // ancestor directly below the canvas. It relies on the dialog lying somewhere under the
        // pause screen's canvas.
        var dialogRoot = p.View.Transform;
        while (dialogRoot.Parent != canvas) dialogRoot = dialogRoot.Parent!;
        // A higher index is drawn later and so on top: the order wanted is GamePanel, dialogs,
        // pause screen.
        Assert.True(dialogRoot.GetSiblingIndex() < pause.GetSiblingIndex());
        Assert.True(dialogRoot.GetSiblingIndex() > canvas.Find("GamePanel")!.GetSiblingIndex(), "the dialogs sit under the HUD");
        p.Tap(resume.Transform);
        Assert.False(GameController.Paused);
        Assert.True(p.DialogShown);
    }
}

/// <summary>What the HUD shows on the first frames of the game scene.</summary>
public class HudSceneTests
{
    [Fact]
    public void The_bars_show_the_players_health_and_armour_from_the_first_frame_they_are_drawn()
    {
        using var run = new GameRun();
        StaticData.PD.CurrentArmor = 0;
        // The search includes inactive objects, so the checks can start before the bars are drawn;
        // the wait is limited to the time of 400 frames at 60 a second.
        run.Until("the bars are made", () => SceneObject.FindObjectOfType<InfoBar>(true) is not null, 400 / 60.0);
        var bars = SceneObject.FindObjectOfType<InfoBar>(true)!;
        for (int frame = 0; frame < 5; frame++)
        {
            var life = PlScrN.Info!.LifeControl!;
            // The cast comes before the division, so the expected value keeps its fraction; it is
            // compared to three decimals.
            foreach (var (bar, value) in new[] { (bars.HealthSlider!, (float)life.HP / life.Health), (bars.ArmorSlider!, (float)life.ARMOR / life.Armor) })
                if (bar.SceneObject.ActiveInHierarchy) Assert.Equal(value, bar.Value, 3);
            run.Frames(1);
        }
        // The loop skips hidden bars, so without this check a bar that never appeared would pass
        // unseen.
        Assert.True(bars.ArmorSlider!.SceneObject.ActiveInHierarchy && bars.HealthSlider!.SceneObject.ActiveInHierarchy);
    }
}

/// <summary>The dialog's and the advert's looks in the Russian game.</summary>
public class DialogLookTests
{
    [Fact]
    public void The_death_message_is_centred_and_the_advert_speaks_russian()
    {
        using var run = new GameRun();
        var host = new DesktopAdHost(new DesktopAdSettings { VideoSeconds = 2f });
        run.World.Services.Set<IAdHost>(host);
        StaticData.RUL = true;
        run.RunToGame();
        var dialog = ControllerUserDialogMessage.I!;
        var view = dialog.UIUserDialogMessagePanel!;
        // Null actions are enough, as no button of the dialog is pressed here.
        dialog.OnDeathPlayer(null, null);
        Canvas.LayoutAll();
        var card = ((RectTransform)view.Transform.Find("Card")!).WorldRect;
        var text = view.MainMessage!.RectTransform!.WorldRect;
        Assert.Equal(card.Center.X, text.Center.X, 1);
        dialog.SetUserDialogMessage(dialog.healthParams);
        Canvas.LayoutAll();
        // The same text is measured again after the health offer has replaced the death message:
        // its centre must now lie more than 30 units to the right of the card's.
        Assert.True(view.MainMessage.RectTransform!.WorldRect.Center.X > card.Center.X + 30f, "the message does not make room for its picture");

        ADSS.Ins.ShowRewardVideoAd();
        run.Frames(1);
        Assert.Equal("Видео с наградой", host.View!.Title.Content);
        Assert.StartsWith("Награда через", host.View.Countdown.Content);
    }
}

/// <summary>The HUD's round buttons at the window sizes a player uses.</summary>
public class HudButtonsLayoutTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_button_lies_inside_the_window_and_its_label_inside_its_ring(int w, int h)
    {
        {
            using var run = new GameRun();
            // The size has to be set before the game is run and laid out, since the rectangles are
            // checked against it.
            Screen.Width = w;
            Screen.Height = h;
            StaticData.RUL = true;
            run.RunToGame();
            Canvas.LayoutAll();
            // Joins the rings of both button groups into one list, so that the overlap check also
            // compares rings across the groups.
            var rings = new[] { UIGamePanel.I!.ButtonsCharControl!, UIGamePanel.I.AttackButton!.Button! }.SelectMany(g => g.Elements).Select(e => e.TriggerTarget!).ToList();
            Assert.Equal(4, rings.Count);
            var rects = rings.Select(r => r.RectTransform!.WorldRect).ToList();
            foreach (var (ring, r) in rings.Zip(rects))
            {
                // Keeps a margin of 2 on each side: at 800 by 600 a ring must end by 798 across
                // and 598 up.
                Assert.True(r.Min.X >= 2 && r.Min.Y >= 2 && r.Max.X <= w - 2 && r.Max.Y <= h - 2, $"{ring.SceneObject.Name} is cut by the window's edge: {r}");
                var label = ((RectTransform)ring.Transform.Find("Label")!).WorldRect;
                Assert.True(label.Min.X >= r.Min.X && label.Max.X <= r.Max.X, $"the label of {ring.SceneObject.Name} is wider than its ring");
            }
            // Takes each pair once. Two rectangles overlap when they do so on both axes; the
            // strict comparisons let rings touch edge to edge.
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                    Assert.False(rects[i].Min.X < rects[j].Max.X && rects[j].Min.X < rects[i].Max.X && rects[i].Min.Y < rects[j].Max.Y && rects[j].Min.Y < rects[i].Max.Y,
                        $"{rings[i].SceneObject.Name} overlaps {rings[j].SceneObject.Name}");
        }
    }
}
