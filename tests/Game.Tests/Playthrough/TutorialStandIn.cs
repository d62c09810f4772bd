using Engine;

namespace Game.Tests.Playthrough;

/// <summary>
/// Until the tutorial level is played through step by step, the player leaves it through the pause screen's skip
/// button, as a player may: the level stores "Tutorial" = 1 and loads the city.
/// </summary>
public static class TutorialStandIn
{
    public static void SkipThroughPause(Playthrough p)
    {
        p.Until("the tutorial level is up", () => p.InGameScene && GameController.Instance!.IsTutorial, 10);
        int loads = p.Run.GameSceneLoads;
        p.Key(KeyCode.Escape);
        p.WaitAndClick(GameText.Get("tutorial.skip"), 3);
        p.Until("the city loads after the tutorial", () => p.Run.GameSceneLoads > loads && p.InGameScene && !GameController.Instance!.IsTutorial, 60);
        p.MarkSceneStart();
        p.Frame();
        if (Prefs.GetInt("Tutorial", 0) != 1) p.Fail("the skipped tutorial left \"Tutorial\" at " + Prefs.GetInt("Tutorial", 0));
    }
}
