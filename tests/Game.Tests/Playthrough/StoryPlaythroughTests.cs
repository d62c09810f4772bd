using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Playthrough;

/// <summary>The story played through from a fresh city start, after the tutorial, only by the player's input.</summary>
public class StoryPlaythroughTests
{
    [Fact]
    public void A_fresh_city_start_plays_both_story_missions_through_zeds_call()
    {
        var store = new CountingStore();
        store.SetInt("Tutorial", 1);
        using var run = new GameRun(store, freshDevices: true, story: true, tutorial: true);
        Screen.Width = 1280;
        Screen.Height = 720;
        run.RunToGame();
        StoryPlaythrough.PlayStoryMission1(run);
        Assert.Equal("1", Prefs.GetString("COMPLETE_MISSION1"));
        StoryPlaythrough.AnswerZedsCall(run);
        StoryPlaythrough.PlayStoryMission2(run);
        Assert.Equal("1", Prefs.GetString("COMPLETE_MISSION2"));
    }
}
