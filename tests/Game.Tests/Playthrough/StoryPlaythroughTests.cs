/*
 * Plays the story in a single start of the game, on a save folder of its own with the tutorial
 * already done, and checks the stored story keys between the steps. Each step works on the game as
 * the one before left it, so their order is fixed.
 */
using Engine;

namespace Game.Tests.Playthrough;

/// <summary>The story played through from a fresh city start after the tutorial, only by the player's input.</summary>
public class StoryPlaythroughTests
{
    [Fact]
    public void A_fresh_city_start_plays_story_mission_1_zeds_call_and_story_mission_2_and_stores_both_story_keys()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gritstone-story-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the playthrough is disposed before the finally block
            // deletes its folder.
            using var p = new Playthrough(folder, tutorialDone: true);
            p.Step("boot", PublisherScreens.Boot);
            p.Step("menu", PublisherScreens.Menu);
            p.Step("game scene", PublisherScreens.GameScene);
            p.Step("story mission 1", StoryPlaythrough.PlayStoryMission1);
            Assert.Equal("1", p.Store.GetString("COMPLETE_MISSION1"));
            // The second key has to be missing here, or finding it later would not show that
            // mission 2 wrote it.
            Assert.False(p.Store.HasKey("COMPLETE_MISSION2"));
            p.Step("Zed's call", StoryPlaythrough.AnswerZedsCall);
            p.Step("story mission 2", StoryPlaythrough.PlayStoryMission2);
            Assert.Equal("1", p.Store.GetString("COMPLETE_MISSION2"));
            Assert.False(QuestKosiliCtrl.I!.haveMission);
            Assert.Equal(["boot", "menu", "game scene", "story mission 1", "Zed's call", "story mission 2"], p.Done);
        }
        finally { Directory.Delete(folder, true); }
    }
}
