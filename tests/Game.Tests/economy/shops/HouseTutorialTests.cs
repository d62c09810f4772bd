/*
 * Checks the house tutorial from its JSON table to the finished walk through the window, and the
 * picture group that marks one clicked button. The scene tests share a path: WalkIn until the
 * entry panel shows, Click on Enter, then taps on the one button the tutorial leaves enabled until
 * its last step. A CountingStore carries the save between plays, so a gun or a seen tutorial
 * outlives the ShopPlay that wrote it. The highlight test also changes the frame length and the
 * game's time scale, and has to put both back. The table test needs no scene and calls the parser
 * alone.
 */
using Engine;
using Game.Tests.Framework;
using Kind = Game.AnimationsInCanvas.TypeAnimation;

namespace Game.Tests.Shops;

/// <summary>The house's first visit on the real game scene: the entry panel at the door, then the tutorial through the window.</summary>
public class HouseTutorialTests
{
    private static GoToHousePanN Panel => GoToHousePanN.Instance!;
    private static bool PanelShown => Panel.EnterPanelUI!.SceneObject.ActiveInHierarchy;
    /// <summary>
    /// Searched for on each use, so once a second ShopPlay has booted this gives that scene's
    /// tutorial.
    /// </summary>
    private static BildTutor Tutor => SceneObject.FindObjectOfType<BildTutor>()!;
    private static CitySite House => ShopPlay.Site(BuildingSiteKind.House);

    /// <summary>A save whose house holds a gun, so the house has a window to show.</summary>
    private static CountingStore HouseWithAGun()
    {
        // This play exists only to write the save and is disposed on return. The seen key is left
        // unset, so the next play on this store still meets the tutorial.
        var store = new CountingStore();
        using var first = new ShopPlay(store);
        StaticData.PD.OpenWeapons[(int)WeaponsKinds.DefaultPistol] = 1;
        StaticData.SavePlayerData();
        return store;
    }

    /// <summary>The house steps' highlights, one kind each.</summary>
    private static readonly Kind[] Kinds = [Kind.SwipeImage, Kind.FlashColor, Kind.SequentialFlashColorSomeImage, Kind.ShrinkEnlarge];

    private static void Click(ShopPlay p, string name) => p.Tap(Panel.EnterPanelUI!.Transform.Find(name)!);

    /// <summary>
    /// The tutorial locks the window by disabling EventTriggers, so this is the set of buttons that
    /// would answer a press now. Buttons on inactive objects are not counted, so the window must be
    /// showing.
    /// </summary>
    private static EventTrigger[] Enabled(ShopPlay p) =>
        p.Window.SceneObject.GetComponentsInChildren<EventTrigger>().Where(t => t.IsActiveAndEnabled).ToArray();

    [Fact]
    public void The_first_visit_asks_once_through_the_entry_panel_and_a_cancel_asks_again_at_the_next_step_on_the_mat()
    {
        using var p = new ShopPlay();
        Assert.True(p.WalkIn(House, () => PanelShown), "the home door did not ask");
        Assert.False(p.DialogShown, "two questions at one door");
        Assert.Equal(GameText.Get("entry.house"), Panel.EnterPanelText!.Content);
        Click(p, "Exit");
        Assert.False(PanelShown);
        Assert.False(p.WindowShown);
        // Exit puts nameID back to -1.
        Assert.Equal(-1, Panel.nameID);
        p.WalkOut();
        Assert.True(p.WalkIn(House, () => PanelShown), "a cancelled panel did not ask again");
        Assert.False(p.DialogShown);
    }

    [Fact]
    public void Entering_walks_through_the_window_one_unlocked_button_at_a_time_and_the_seen_tutorial_is_kept()
    {
        // Both plays below share this store; the second can know of the finished tutorial only
        // through it.
        var store = HouseWithAGun();
        using (var p = new ShopPlay(store))
        {
            Assert.True(p.WalkIn(House, () => PanelShown));
            Click(p, "Enter");
            Assert.True(p.WindowShown, "entering did not open the house");
            Assert.Equal(MyObjectType.HOUSE, p.Window.Mode);
            Assert.Contains("USER_ACTION_EVENTS:{ Open HOUSE }", p.Run.Analytics.Events);
            // The order matters: the index of a step also picks its kind in Kinds and its hint, so
            // step 3 is Close with ShrinkEnlarge and "tutor.house.3".
            string[] steps = ["HouseHead/Section0", "HouseHead/Section1", "HouseHead/Section2", "Close"];
            for (int i = 0; i < steps.Length; i++)
            {
                var button = p.Window.Transform.Find("Card/" + steps[i])!;
                Assert.Equal([button.SceneObject], Enabled(p).Select(t => t.SceneObject));
                Assert.True(button.SceneObject.GetComponent<TutEleN>()!.IsHighlighted);
                Assert.Equal(GameText.Get("tutor.house." + i), Tutor.HintText!.Content);
                // A press on a locked button neither acts nor moves the tutorial on.
                if (i == 0) p.Press("Tab0");
                // Taken before the tap, because the checks after it need the same highlight once
                // its step is over.
                var highlight = button.SceneObject.GetComponent<TutEleN>()!.AnimatedComponent!;
                Assert.True(highlight.SceneObject.ActiveInHierarchy && highlight.IsPlaying, "step " + i + " shows no highlight");
                Assert.Equal(Kinds[i], highlight.TA);
                Assert.Equal(i, Tutor.current);
                // The tap does the button's own work as well as ending the step, which is why the
                // last one, on Close, also shuts the window.
                p.Tap(button);
                Assert.False(button.SceneObject.GetComponent<TutEleN>()!.IsHighlighted);
                Assert.False(highlight.IsPlaying || highlight.SceneObject.ActiveSelf, "step " + i + "'s highlight outlived its click");
            }
            Assert.False(p.WindowShown, "the last step's X did not close the house");
            Assert.True(Tutor.isTutorialCompleted);
            Assert.False(Tutor.HintText!.Transform.Parent!.SceneObject.ActiveSelf);
            // Passing true brings in inactive objects, so a button left locked on a hidden part of
            // the window is found too.
            Assert.All(p.Window.SceneObject.GetComponentsInChildren<EventTrigger>(true), t => Assert.True(t.Enabled));

            // From now on the door asks as every door does.
            p.WalkOut();
            // This overload waits for the ordinary dialog, so a true result already means that the
            // door asked with it.
            Assert.True(p.WalkIn(House), "the house did not ask after the tutorial");
            Assert.False(PanelShown);
            p.Cancel();
        }
        // The first play has been disposed by now, so this one boots afresh from the store, as a
        // restart would.
        using var again = new ShopPlay(store);
        Assert.True(again.WalkIn(House), "a restart showed the tutorial again");
        Assert.False(PanelShown);
        Assert.True(Tutor.isTutorialCompleted);
    }

    [Fact]
    public void Each_step_highlights_its_button_with_its_own_kind_at_the_highlights_own_speeds()
    {
        using var p = new ShopPlay(HouseWithAGun());
        Assert.True(p.WalkIn(House, () => PanelShown));
        Click(p, "Enter");
        Assert.Equal(Kinds, Tutor.StepsForTutorial.Select(s => s.ElementAnimationType));
        // Coarse frames: the waits are tenths of a second, sampled mid-way.
        var host = p.Run.Host;
        // At 0.05 s a frame, Sample(0.3) runs 6 frames. Sample rounds because 0.3 / 0.05 can come
        // out just under 6, and a bare cast would then lose a frame.
        host.FrameSeconds = 0.05;
        TutorialAnimations Highlight(int i) => Tutor.StepsForTutorial[i].HighlightedElement!.AnimatedComponent!;
        void Sample(double seconds) => host.Run((int)Math.Round(seconds / 0.05));
        try
        {
            // Swipe (0.8 s on the bright glow, 0.4 s on the dim one, from the table's speeds while game time runs).
            var swipe = Highlight(0);
            var frames = swipe.ListSpriteSwipeImage;
            // The samples add up to 0.3, 1.0, 1.4 and 2.2 s. With changes due at 0.8, 1.2, 2.0 and
            // 2.4 s, each falls well inside its picture's turn, so a frame of drift does no harm.
            Sample(0.3);
            Assert.Same(frames[0], swipe.Target!.Sprite);
            Sample(0.7);
            Assert.Same(frames[1], swipe.Target.Sprite);
            Sample(0.4);
            Assert.Same(frames[0], swipe.Target.Sprite);
            Sample(0.8);
            Assert.Same(frames[1], swipe.Target.Sprite);
            // The tap comes while the dim picture is up, so finding the first one afterwards shows
            // that ending a step restores it.
            p.Tap(Tutor.StepsForTutorial[0].HighlightedElement!.Transform);
            Assert.Same(frames[0], swipe.Target.Sprite);

            // Colour flash: the rest colour for 0.6 s, the flash for 0.3 s.
            var flash = Highlight(1);
            // These add up to 0.3, 0.7 and 1.1 s: in the first rest (to 0.6), in the flash (to
            // 0.9) and in the next rest (to 1.5).
            Sample(0.3);
            Assert.Equal(flash.BeginColor, flash.Target!.Color);
            Sample(0.4);
            Assert.Equal(flash.EndColor, flash.Target.Color);
            Sample(0.4);
            Assert.Equal(flash.BeginColor, flash.Target.Color);
            p.Tap(Tutor.StepsForTutorial[1].HighlightedElement!.Transform);
            Assert.Equal(flash.BeginColor, flash.Target.Color);

            // Running light over three dots and back: 0, 1, 2, 1, then 0 and 1 together for the next cycle wait.
            var light = Highlight(2);
            var seen = new List<string>();
            for (int f = 0; f < 20; f++)
            {
                // Builds a string of the positions of the dots that have BeginColor, so "01" means
                // that the first two are lit together.
                var lit = string.Concat(light.ListImage.Select((d, k) => d!.Color == light.BeginColor ? k.ToString() : ""));
                // Only changes are recorded. A state lasting several frames counts once, which
                // frees the check from exact frame counts.
                if (seen.Count == 0 || seen[^1] != lit) seen.Add(lit);
                host.Run(1);
            }
            // The 20 frames may run into the next cycle, so only the first five states are
            // compared.
            Assert.Equal(["0", "1", "2", "1", "01"], seen.Take(5));
            p.Tap(Tutor.StepsForTutorial[2].HighlightedElement!.Transform);

            // Pulse of the ring round X, on real time: it goes on with game time stopped, and its size comes back.
            var ring = Highlight(3);
            var start = ring.startScale.X;
            Clock.TimeScale = 0f;
            var scales = new List<float>();
            // One second of real time is sampled as a ratio to the resting size. Coarse frames can
            // miss the exact peaks, so the smallest and largest ratios are checked against narrow
            // ranges near 0.8 and 1.2.
            for (int f = 0; f < 20; f++) { host.Run(1); scales.Add(ring.Transform.LocalScale.X / start); }
            Clock.TimeScale = 1f;
            Assert.InRange(scales.Min(), 0.79f, 0.85f);
            Assert.InRange(scales.Max(), 1.15f, 1.21f);
            p.Tap(Tutor.StepsForTutorial[3].HighlightedElement!.Transform);
            Assert.Equal(start, ring.Transform.LocalScale.X);
            Assert.True(Tutor.isTutorialCompleted);
        }
        finally
        {
            // The time scale is static, so a failed assertion must not leave it at 0 for whatever
            // runs next.
            Clock.TimeScale = 1f;
            host.FrameSeconds = 1.0 / 60;
        }
    }

    [Fact]
    public void A_step_naming_no_button_of_the_window_is_reported_and_left_out_and_the_others_are_walked()
    {
        using var p = new ShopPlay(HouseWithAGun());
        // The expectation is set before TutorialSteps runs, since building the steps is what looks
        // the buttons up.
        p.Run.ExpectReport("the house window has no button \"Card/Nowhere\"");
        HouseTutorialTable.Step Step(string button, Kind kind) => new(button, kind, 0, "tutor.house.0", 0.4f, 0.8f, Color.White, Color.White);
        // The steps are replaced before the house is entered. Two go in, and the one tap that
        // completes the tutorial below shows that only Card/Next was kept.
        Tutor.StepsForTutorial = ShopsBuilder.TutorialSteps(p.Window, [Step("Card/Nowhere", Kind.SwipeImage), Step("Card/Next", Kind.FlashColor)]);
        Assert.True(p.WalkIn(House, () => PanelShown));
        Click(p, "Enter");
        var next = p.Window.Transform.Find("Card/Next")!;
        Assert.Equal([next.SceneObject], Enabled(p).Select(t => t.SceneObject));
        Assert.Equal(Kind.FlashColor, next.SceneObject.GetComponent<TutEleN>()!.AnimatedComponent!.TA);
        p.Tap(next);
        Assert.True(Tutor.isTutorialCompleted);
        Assert.True(Enabled(p).Length > 1, "the window stayed locked");
    }

    [Fact]
    public void A_house_window_closed_under_the_tutorial_unlocks_and_the_door_asks_with_the_panel_again()
    {
        using var p = new ShopPlay(HouseWithAGun());
        Assert.True(p.WalkIn(House, () => PanelShown));
        Click(p, "Enter");
        Assert.True(Tutor.IsRunning);
        // The window is hidden directly because its X is still locked at the first step. The
        // frames that follow give the tutorial time to notice.
        p.Window.Active(false);
        p.Frames(2);
        Assert.False(Tutor.IsRunning);
        Assert.False(Tutor.isTutorialCompleted);
        // Enabled sees only active objects, so the window is shown again to check its locks, then
        // hidden before the walk.
        p.Window.Active(true);
        Assert.True(Enabled(p).Length > 1, "the window stayed locked");
        p.Window.Active(false);
        p.WalkOut();
        Assert.True(p.WalkIn(House, () => PanelShown));
    }

    private const string GoodStep = """{ "button": "Card/Close", "animation": "FlashColor", "subType": 2, "hint": "h" }""";

    /// <summary>
    /// Each row gives a bad step, part of the expected report, and the step as read back: button,
    /// kind and sub-kind, or null when it is left out. A bad kind becomes No and a bad sub-kind 0,
    /// while a missing button or an unknown key drops the step. The "3" row matters because a plain
    /// enum parse would accept a number.
    /// </summary>
    [Theory]
    [InlineData("""{ "button": "Card/Prev", "animation": "Glow" }""", "\"Glow\" is not an animation kind", "Card/Prev No 0")]
    [InlineData("""{ "button": "Card/Prev", "animation": "3" }""", "\"3\" is not an animation kind", "Card/Prev No 0")]
    [InlineData("""{ "button": "Card/Prev", "animation": "SwipeImage", "subType": 300 }""", "sub-kind 300 is not 0 to 255", "Card/Prev SwipeImage 0")]
    [InlineData("""{ "button": "Card/Prev", "animation": "UniqueAnim1", "speedPlayAnim": -1 }""", "a wait is not 0 or more seconds", "Card/Prev UniqueAnim1 0")]
    [InlineData("""{ "animation": "SwipeImage" }""", "step 1 names no button", null)]
    [InlineData("""{ "button": "Card/Prev", "animation": "SwipeImage", "glow": 1 }""", "unknown key \"glow\"", null)]
    public void A_bad_tutorial_step_is_reported_and_read_soundly_or_left_out(string badStep, string problem, string? read)
    {
        var problems = new List<string>();
        var t = HouseTutorialTable.Parse("""{ "steps": [ """ + GoodStep + ", " + badStep + " ] }", problems);
        Assert.Single(problems);
        Assert.Contains(problem, problems[0]);
        Assert.Equal("Card/Close FlashColor 2", t.Steps[0].Button + " " + t.Steps[0].Kind + " " + t.Steps[0].SubType);
        // SingleOrDefault gives null when the bad step was dropped, and throws if more than one
        // step follows the good one.
        Assert.Equal(read, t.Steps.Skip(1).Select(s => s.Button + " " + s.Kind + " " + s.SubType).SingleOrDefault());
        // No row gives a usable wait, so both are the defaults; the row with -1 falls back to 0.4
        // as well.
        if (read is not null) Assert.Equal((0.4f, 0.8f), (t.Steps[1].SpeedPlayAnim, t.Steps[1].SpeedBetweenAnim));
    }

    [Fact]
    public void One_clicked_picture_at_a_time_and_positions_outside_the_list_change_nothing()
    {
        using var p = new ShopPlay();
        var root = SceneObject.FindObjectOfType<Canvas>()!.Transform;
        var clicked = Sprite.Solid(Color.White, 4, "Clicked");
        var group = new ForegroundController();
        var buttons = Enumerable.Range(0, 3).Select(i =>
        {
            // Centres at -300, 0 and 300 with a width of 200 leave gaps, so a tap lands on one
            // button only.
            var rt = UiBuild.Rect("Choice" + i, root, new(0.5f, 0.5f), new(-300 + i * 300, 0), new(200, 100));
            UiBuild.Button(rt, "", Color.White, () => { });
            ((Image)rt.SceneObject.GetComponent<Button>()!.TargetGraphic!).Sprite = UiBuild.White;
            var e = rt.SceneObject.AddComponent<SelItByOnclickN>();
            e.ClickedSprite = clicked;
            // Each element is added twice to show that a repeat takes no position. If it did,
            // position 1 below would be the first button again and position 3 would be the second,
            // not past the end.
            group.AddElement(e);
            group.AddElement(e);
            return e;
        }).ToArray();
        Sprite?[] Pictures() => buttons.Select(b => ((Image)b.SelfButton!.TargetGraphic!).Sprite).ToArray();
        p.Tap(buttons[2].Transform);
        Assert.Equal([UiBuild.White, UiBuild.White, clicked], Pictures());
        p.Tap(buttons[0].Transform);
        Assert.Equal([clicked, UiBuild.White, UiBuild.White], Pictures());
        group.SetElementByPosition(3);
        Assert.Equal([clicked, UiBuild.White, UiBuild.White], Pictures());
        group.SetElementByPosition(1);
        Assert.Equal([UiBuild.White, clicked, UiBuild.White], Pictures());
        // Unlike 3, which leaves the choice as it was, -1 clears it and all three buttons return
        // to their plain picture.
        group.SetElementByPosition(-1);
        Assert.All(Pictures(), s => Assert.Same(UiBuild.White, s));
    }
}
