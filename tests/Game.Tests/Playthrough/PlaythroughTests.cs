using Engine;

namespace Game.Tests.Playthrough;

/// <summary>The scripted player plays the game from a fresh data folder, one stage a test.</summary>
public class PlaythroughTests
{
    private static string FreshFolder() => Path.Combine(Path.GetTempPath(), "gritstone-play-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Boot_menu_and_the_publisher_screens_lead_into_the_city_with_the_network_gone()
    {
        var folder = FreshFolder();
        try
        {
            using var p = new Playthrough(folder, tutorialDone: true);
            p.Step("boot", PublisherScreens.Boot);
            p.Step("menu", PublisherScreens.Menu);
            p.Step("game scene", PublisherScreens.GameScene);
            Assert.Equal(0, p.NoticesClosed);
        }
        finally { Directory.Delete(folder, true); }
    }
}
