using Engine;

namespace Game.Tests.Playthrough;

/// <summary>The steps from launch to a playable game scene, as a player sees them with the network gone.</summary>
public static class PublisherScreens
{
    public const string OfflineWarning = "Warning Error. Check internet connection!";

    /// <summary>The boot scene hands over to the menu.</summary>
    public static void Boot(Playthrough p)
    {
        GameEntry.Install(p.World);
        p.Until("the menu scene is loaded", () => p.Run.MenuSceneLoads > 0, 5);
    }

    /// <summary>The menu reads the save and loads the game scene behind its loading panel; nobody presses Play.</summary>
    public static void Menu(Playthrough p)
    {
        p.Until("the game scene is up", () => p.InGameScene, 60);
        p.MarkSceneStart();
        p.Frame();
    }

    /// <summary>
    /// The first game scene of the run: the no-internet window is closed by its button, the rewards panel that opens by
    /// itself over it is closed with its X first, and the policy panel that follows a few seconds in is agreed to.
    /// </summary>
    public static void GameScene(Playthrough p)
    {
        string ok = GameText.Get("notice.ok"), agree = GameText.Get("publisher.policy.agree");
        // this once the player closes the window by hand, not by the habit of closing it whenever it shows
        p.AutoDismiss = false;
        p.Until("the no-internet window shows", () => p.Shows(GameText.Get("network.window.title")), 5);
        CloseRewards(p);
        p.ClickText(ok);
        if (p.Shows(GameText.Get("network.window.title"))) p.Fail("the no-internet window stayed after its button");
        p.Until("the policy panel asks", () => p.FindText(agree) is not null, 6);
        p.ClickText(agree);
        if (p.FindText(agree) is not null) p.Fail("the policy panel stayed after Agree");
        p.AutoDismiss = true;
        if (!p.Warnings.Contains(OfflineWarning)) p.Fail("no offline warning in the log: " + string.Join("; ", p.Warnings));
    }

    /// <summary>Closes the publisher's rewards panel with its X when it shows.</summary>
    public static void CloseRewards(Playthrough p)
    {
        var panel = SceneObject.FindObjectOfType<AdMore>();
        if (!panel.IsAlive() || !panel!.Transform.GetChild(0).SceneObject.ActiveInHierarchy) return;
        var x = p.FindText("X") ?? p.Fail<Text>("the rewards panel has no X to click");
        p.Click(x.Transform);
        if (panel.Transform.GetChild(0).SceneObject.ActiveInHierarchy) p.Fail("the rewards panel stayed after its X");
    }
}
