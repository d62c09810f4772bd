using Engine;

namespace Game.Tests.Playthrough;

/// <summary>
/// The stages of the whole game as the scripted player plays them, one start of the game each, chained by the save
/// (<see cref="PlaythroughSaves"/>).
/// </summary>
public static class Stages
{
    /// <summary>Every start: the boot scene, the menu, and the first game scene's publisher screens.</summary>
    public static void StartGame(Playthrough p)
    {
        p.Step("boot", PublisherScreens.Boot);
        p.Step("menu", PublisherScreens.Menu);
        p.Step("game scene", PublisherScreens.GameScene);
    }

    public static readonly PlayStage FirstStart = new("first start", null, p =>
    {
        StartGame(p);
        p.Step("tutorial", PlayTutorial);
    });

    public static readonly PlayStage Story = new("story", FirstStart, p =>
    {
        StartGame(p);
        p.Step("story mission 1", StoryPlaythrough.PlayStoryMission1);
        p.Step("Zed's call", StoryPlaythrough.AnswerZedsCall);
        p.Step("story mission 2", StoryPlaythrough.PlayStoryMission2);
    });

    /// <summary>The tutorial level from its intro to the city, played through its lessons and both cover fights.</summary>
    public static void PlayTutorial(Playthrough p)
    {
        p.Until("the tutorial level is up", () => p.InGameScene && GameController.Instance!.IsTutorial, 10);
        Game.Tests.Tutorial.TutorialPlaythrough.PlayToCity(p.Run, () => p.DismissNotices());
        p.MarkSceneStart();
        p.Frame();
        if (GameController.Instance!.IsTutorial) p.Fail("the tutorial's end left the game scene in the tutorial level");
        if (Prefs.GetInt("Tutorial", 0) != 1) p.Fail("the tutorial's end left \"Tutorial\" at " + Prefs.GetInt("Tutorial", 0));
    }

    public static readonly PlayStage SideMissionsStage = new("side missions", Story, p =>
    {
        StartGame(p);
        p.Step("side missions", q => PlayOffers(q, untilEachKind: false));
        p.Step("giver cooldowns passed by the wall clock", GiversOfferAgain);
    });

    /// <summary>Every kind the givers offer, played once each (the givers draw the kinds at random).</summary>
    public static readonly PlayStage EveryKind = new("every kind", Story, p =>
    {
        StartGame(p);
        p.Step("side missions", q => SideMissions.PlayEveryKind(q));
    });

    public static readonly PlayStage Shops = new("shops", SideMissionsStage, p =>
    {
        StartGame(p);
        p.Step("gun shop", ShopSteps.BuyAGun);
    });

    /// <summary>A car taken in the street, repainted in the paint shop for a video and parked in the garage, which keeps its new paint.</summary>
    public static readonly PlayStage GarageAndPaint = new("garage and paint shop", Shops, p =>
    {
        StartGame(p);
        p.Step("paint shop", GarageSteps.RepaintForAVideo);
        p.Step("garage", GarageSteps.ParkInGarage);
    });

    /// <summary>
    /// Each giver stamped its mission's completion; the last one played still cools (the first may have cooled while
    /// the second's mission ran: the cooldown counts real time). With the wall clock moved past the cooldown and the
    /// city restarted from the map's settings tab, each offers a new mission.
    /// </summary>
    public static void GiversOfferAgain(Playthrough p)
    {
        var givers = SceneObject.FindObjectsOfType<OSMQuestGiver>().OrderBy(g => g.Info.ID).ToList();
        foreach (var g in givers)
            if (!StaticData.PD.QuestGiverTimers.TryGetValue(g.Info.ID, out long t) || t <= 0) p.Fail($"giver {g.Info.ID} stamped no cooldown");
        if (givers[^1].Info.State != OSMQuestGiverState.Wait) p.Fail($"giver {givers[^1].Info.ID} is {givers[^1].Info.State} just after its mission, not cooling");
        p.MoveWallClock(TimeSpan.FromSeconds(MissionBuilder.GiverCooldownSeconds + 1));
        RestartCity(p);
        foreach (var g in SceneObject.FindObjectsOfType<OSMQuestGiver>())
            if (g.Info.State != OSMQuestGiverState.Ready) p.Fail($"giver {g.Info.ID} is {g.Info.State} once its cooldown has passed, not offering");
    }

    /// <summary>
    /// Side missions from both givers: each giver is walked to and its offer played. With <paramref name="untilEachKind"/>,
    /// again until every kind they offer was played once, each round's cooldowns passed by moving the wall clock on
    /// and restarting the city from the map's settings tab; else one round.
    /// </summary>
    public static void PlayOffers(Playthrough p, bool untilEachKind)
    {
        var want = untilEachKind ? SideMissions.KindsOffered() : [];
        var done = new List<OSMTypeMission>();
        for (int round = 0; round < (untilEachKind ? 8 : 1) && (round == 0 || !want.All(done.Contains)); round++)
        {
            foreach (var (id, kinds) in MissionBuilder.GiverKinds.Select((k, i) => (i, k)))
            {
                if (untilEachKind && kinds.All(done.Contains)) continue;
                var offer = SideMissions.WalkIntoGiver(p, id);
                if (offer is null)
                {
                    p.ClickTextId("osm.offer.close");
                    continue;
                }
                // a failed mission is offered again: the player tries it up to three times
                bool completed = false;
                string why = "";
                for (int attempt = 0; attempt < 3 && !completed; attempt++)
                {
                    if (attempt > 0 && SideMissions.WalkIntoGiver(p, id) is null) p.Fail($"giver {id} cools after a failed mission");
                    SideMissions.Accept(p);
                    completed = SideMissions.TryPlayRunning(p, 240, out why);
                }
                if (!completed) p.Fail($"the {offer} mission was not completed in three tries ({why})");
                if (!done.Contains(offer.Value)) done.Add(offer.Value);
            }
            if (!untilEachKind || want.All(done.Contains)) break;
            p.MoveWallClock(TimeSpan.FromSeconds(MissionBuilder.GiverCooldownSeconds + 1));
            RestartCity(p);
        }
        if (!want.All(done.Contains)) p.Fail("kinds never offered: " + string.Join(", ", want.Except(done)));
    }

    /// <summary>The map's settings tab restarts the city: the scene is built again from the save.</summary>
    public static void RestartCity(Playthrough p)
    {
        int loads = p.Run.GameSceneLoads;
        string settings = GameText.Get("map.tab.settings"), reload = GameText.Get("settings.reload");
        p.Key(KeyCode.M);
        p.Until("the big map opens", () => p.FindText(settings) is not null, 3);
        for (int i = 0; i < 3 && p.FindText(reload) is null; i++)
        {
            p.ClickText(settings);
            p.Jump(0.25);
        }
        p.ClickText(reload);
        p.Until("the city is built again", () => p.Run.GameSceneLoads > loads && p.InGameScene, 60);
        p.MarkSceneStart();
        p.Frame();
    }
}
