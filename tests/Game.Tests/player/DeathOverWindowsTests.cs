/*
 * Plays the scene through key presses, taps and answers to the video host, and looks at life state
 * and drawing order after each. In these runs the K key kills the player, and Answer("RVCallBack")
 * delivers the video's reward, so a test can place the death before or after either step. Drawing
 * order is measured with DrawnAt over the active canvases, and the world labels are read from
 * RenderRegistry. Fixed waits separate the steps: 3.1 seconds from death to dialog, 2.2 from the
 * dialog's answer to the respawn.
 */
using Engine;
using Game.Tests.Framework;
using Game.Tests.Missions;
using UserDialogMessage;

namespace Game.Tests.Player;

/// <summary>
/// The death on the real game scene with windows open: the bonuses window's health and armour never revive a dead
/// player, whichever comes first of the death and the video's answer, and the death dialog is drawn over the mission
/// result, the subtitles and the screen arrows, with the HUD and the signs' labels hidden.
/// </summary>
public class DeathOverWindowsTests
{
    /// <summary>
    /// Looked up at each use, not stored, because each test builds a scene of its own.
    /// </summary>
    private static UIBonusesPanel Bonuses => BonCotrlScrN.Instance!.UIPanel!;
    private static UIUserDialogMessage Dialog => ControllerUserDialogMessage.I!.UIUserDialogMessagePanel!;
    /// <summary>
    /// The log covers the whole run, so tests compare with a count taken earlier.
    /// </summary>
    private static int Videos(ScenePlay p) => p.Run.Ads.Calls.Count(c => c == "ShowAD_JL");

    /// <summary>The index of a graphic in the canvas's drawing order (later is drawn over earlier).</summary>
    private static int DrawnAt(Graphic g)
    {
        // Layout first, so that the collected graphics match the present state of the windows.
        Canvas.LayoutAll();
        var all = new List<Graphic>();
        // Roots come in drawing order, so joining their lists gives one index across canvases:
        // after a root with 10 graphics, the next root's first one has index 10.
        foreach (var c in Canvas.ActiveRootsInOrder())
        {
            var one = new List<Graphic>();
            c.CollectGraphics(one);
            all.AddRange(one);
        }
        int at = all.IndexOf(g);
        // IndexOf gives -1 for a hidden graphic, which would otherwise pass as drawn beneath
        // everything.
        Assert.True(at >= 0, g.SceneObject.Name + " is not drawn");
        return at;
    }

    private static void AssertDeathDialogOnTop(ScenePlay p)
    {
        Assert.True(Dialog.SceneObject.ActiveInHierarchy, "the death dialog did not come");
        Assert.Equal(GameText.Get("dialog.death.main"), Dialog.MainMessage!.Content);
        var card = Dialog.Transform.Find("Card")!.SceneObject.GetComponent<Image>()!;
        var bonuses = Bonuses.Transform.Find("Card")!.SceneObject.GetComponent<Image>()!;
        // Compared only while the bonuses window is open, since DrawnAt fails for a graphic that
        // is not drawn.
        if (bonuses.SceneObject.ActiveInHierarchy) Assert.True(DrawnAt(card) > DrawnAt(bonuses), "the bonuses window covers the death dialog");
        Canvas.LayoutAll();
        var accept = Dialog.Transform.Find("Card/Accept")!;
        // Being drawn on top is not enough: a touch at the button's centre has to land on the
        // button or on a child of it, such as its label.
        var top = EventSystem.RaycastTop(((RectTransform)accept).WorldRect.Center)!.Transform;
        Assert.True(top == accept || top.IsChildOf(accept), $"{top.SceneObject.Name} takes the touch on the dialog's button");
    }

    /// <summary>
    /// TapAfterDeath presses the bonus when already dead. AnswerAfterDeath asks for the video alive
    /// and dies before the reward. AnswerBeforeDeath gets the reward, then dies.
    /// OfferAnsweredAfterDeath does the second with the low-health dialog instead of the bonuses
    /// window.
    /// </summary>
    public enum Order { TapAfterDeath, AnswerAfterDeath, AnswerBeforeDeath, OfferAnsweredAfterDeath }

    [Theory]
    [InlineData(0, Order.TapAfterDeath)]
    [InlineData(0, Order.AnswerAfterDeath)]
    [InlineData(0, Order.AnswerBeforeDeath)]
    [InlineData(1, Order.TapAfterDeath)]
    [InlineData(1, Order.AnswerAfterDeath)]
    [InlineData(0, Order.OfferAnsweredAfterDeath)]
    public void A_health_or_armour_bonus_never_revives_a_dead_player_and_the_death_dialog_comes(int tile, Order order)
    {
        using var p = new ScenePlay();
        var gift = tile == 0 ? GiftType.HEALTH : GiftType.ARMOR;
        var take = Bonuses.QuickBonusesContainers[tile]!.TakeBonusButton!;
        // Both values are well below full, so either bonus has something to add; the drop to 20
        // further down is what brings the low-health offer.
        p.Life.HP = 40;
        p.Life.ARMOR = 40;
        p.Key(KeyCode.B);
        Assert.True(Bonuses.SceneObject.ActiveInHierarchy);
        int videos = Videos(p);

        if (order == Order.OfferAnsweredAfterDeath)
        {
            // The low-health offer, taken while alive; its video answers after the death.
            p.Life.HP = 20;
            Assert.Equal(ControllerUserDialogMessage.I!.healthParams.UIParams.main, Dialog.MainMessage!.Content);
            p.Tap(Dialog.Transform.Find("Card/Accept")!);
            Assert.Equal(videos + 1, Videos(p));
            p.Key(KeyCode.K);
            p.Answer("RVCallBack");
        }
        else if (order == Order.TapAfterDeath)
        {
            p.Key(KeyCode.K);
            p.Tap(take.Transform);
            Assert.Equal(videos, Videos(p)); // no video is asked for a dead player
        }
        else
        {
            p.Tap(take.Transform);
            Assert.Equal(videos + 1, Videos(p));
            if (order == Order.AnswerAfterDeath) p.Key(KeyCode.K);
            p.Answer("RVCallBack");
            if (order == Order.AnswerBeforeDeath) p.Key(KeyCode.K);
        }

        Assert.False(p.Life.isLived, "the bonus revived the dead player");
        Assert.Equal(0, p.Life.HP);
        // The bonus counts as taken, and its button goes dead, only if the answer came during
        // life. A reward that arrives too late is not used up and can be taken again.
        Assert.Equal(order == Order.AnswerBeforeDeath, BonCotrlScrN.Instance!.CheckBonusByID(gift));
        Assert.Equal(order != Order.AnswerBeforeDeath, take.Interactable);
        // A revival would also move the player back to the living layer, so this catches one that
        // leaves HP at 0.
        Assert.Equal(PlScrN.Info!.Character!.DeadUnitLayer, PlScrN.Info.GO.Layer);
        p.Seconds(3.1);
        // Checked again after the wait, in case a late effect of the bonus brings the player back.
        Assert.False(p.Life.isLived);
        AssertDeathDialogOnTop(p);

        // Continue: the video, then the respawn with full health on the living layer.
        p.Tap(Dialog.Transform.Find("Card/Accept")!);
        p.Answer("RVCallBack");
        p.Seconds(2.2);
        Assert.True(p.Life.isLived);
        Assert.Equal(100, p.Life.HP);
        Assert.NotEqual(PlScrN.Info.Character.DeadUnitLayer, PlScrN.Info.GO.Layer);
    }

    [Fact]
    public void The_death_hides_the_hud_and_a_shops_note_and_its_dialog_lies_over_the_failed_mission()
    {
        using var p = new MissionPlay();
        var giver = MissionPlay.Giver(0);
        // Narrowed to one mission type, so that the giver's offer is known and accepting it starts
        // a mission that the death can fail.
        giver.info.OSMMiniMissionList = [OSMTypeMission.Rampage];
        giver.State = OSMQuestGiverState.EmptyMission;
        p.WalkIntoGiver(0);
        p.Accept();
        Assert.True(MissionPlay.Running);
        var viewer = DialogViewer.I!;
        // Shown for 10 seconds, so its disappearance right after the death cannot be the note
        // simply running out.
        viewer.ManualShow(GameText.Get("paint.no_money"), false, 10f);
        Assert.True(viewer.UIPanelMiniDialog!.SceneObject.ActiveInHierarchy);

        p.Key(KeyCode.K);
        Assert.False(UIGamePanel.I!.SceneObject.ActiveSelf);
        Assert.False(viewer.UIPanelMiniDialog.SceneObject.ActiveInHierarchy, "the shop's note stays over the death");
        Assert.False(viewer.isDialogShow);
        var failed = MissionPlay.Results.Failed!;
        Assert.True(failed.SceneObject.ActiveInHierarchy);

        p.Seconds(3.1);
        AssertDeathDialogOnTop(p);
        // The panel must still be active here, otherwise comparing the drawing order of its title
        // would mean nothing.
        Assert.True(failed.SceneObject.ActiveInHierarchy, "the result panel is still shown, under the dialog");
        var title = failed.Transform.Find("Title")!.SceneObject.GetComponent<Text>()!;
        var card = Dialog.Transform.Find("Card")!.SceneObject.GetComponent<Image>()!;
        Assert.True(DrawnAt(title) < DrawnAt(card), "the mission result covers the death dialog");
    }

    /// <summary>
    /// Death and Door both appear in the shared dialog panel, Bonuses in a window of its own.
    /// </summary>
    public enum Modal { Bonuses, Death, Door }

    [Theory]
    [InlineData(Modal.Bonuses)]
    [InlineData(Modal.Death)]
    [InlineData(Modal.Door)]
    public void The_quest_arrow_and_the_signs_labels_are_not_drawn_over_a_modal_window(Modal modal)
    {
        using var p = new Shops.ShopPlay();
        // Gives the arrow and the labels time to appear before they are collected.
        p.Seconds(0.5);
        var arrows = CheckPointArrow.Instance!.Targets;
        Assert.NotEmpty(arrows); // the arrow to the quest giver with an offer
        var arrow = arrows[0].Obj;
        // ToList fixes the set of labels now. A lazy query would be run again once the window is
        // open, leave out the hidden labels and make the later checks pass on an empty set.
        var labels = RenderRegistry.Current!.Texts.Where(t => t.IsVisible).ToList();
        Assert.Contains(labels, t => t.Text == GameText.Get("map.legend.quest_giver"));
        Assert.Contains(labels, t => t.Text == GameText.Get("map.legend.weapon_shop"));
        Assert.True(arrow.SceneObject.ActiveInHierarchy);

        Image window;
        switch (modal)
        {
            case Modal.Bonuses:
                p.Key(KeyCode.B);
                window = Bonuses.Transform.Find("Card")!.SceneObject.GetComponent<Image>()!;
                break;
            case Modal.Death:
                p.Key(KeyCode.K);
                p.Seconds(3.1);
                window = Dialog.Transform.Find("Card")!.SceneObject.GetComponent<Image>()!;
                break;
            default:
                // Walking to the shop's door brings up the question dialog; WalkIn's result tells
                // whether it came.
                Assert.True(p.WalkIn(Shops.ShopPlay.Site(BuildingSiteKind.WeaponShop)), "no door question");
                window = Dialog.Transform.Find("Card")!.SceneObject.GetComponent<Image>()!;
                break;
        }
        Assert.True(window.SceneObject.ActiveInHierarchy);
        p.Frame();
        // The arrow may either be hidden or lie beneath the window. Activity is tested first
        // because DrawnAt fails for a graphic that is not drawn.
        Assert.False(arrow.SceneObject.ActiveInHierarchy && DrawnAt(arrow.SceneObject.GetComponentInChildren<Graphic>()!) > DrawnAt(window),
            "the quest arrow is drawn over the window");
        // Labels get no such choice: each one seen before has to be hidden.
        Assert.DoesNotContain(labels, t => t.IsVisible);

        // Closed, the arrow and the labels are back.
        switch (modal)
        {
            case Modal.Bonuses: p.Tap(Bonuses.Transform.Find("Card/Close")!); break;
            case Modal.Death:
                // Declining the video also ends the dialog, and the wait covers the respawn before
                // the arrow and labels are expected.
                p.Tap(Dialog.Transform.Find("Card/Cancel")!);
                p.Seconds(2.2);
                break;
            default: p.Cancel(); break;
        }
        p.Frame();
        Assert.False(window.SceneObject.ActiveInHierarchy);
        Assert.All(labels, t => Assert.True(t.IsVisible, t.Text + " stays hidden"));
        // Read from the target list again, so an arrow made anew after the window closed counts as
        // well as the earlier one.
        Assert.True(arrows.Count > 0 && arrows[0].Obj.SceneObject.ActiveInHierarchy, "the arrow did not come back");
    }
}
