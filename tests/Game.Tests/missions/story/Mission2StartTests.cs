using Engine;

namespace Game.Tests.Missions.Story;

/// <summary>Story mission 2 is made when Zed's call, queued by story mission 1's completion, has been talked through.</summary>
public class Mission2StartTests
{
    [Fact]
    public void Zeds_call_talked_through_makes_story_mission_2_from_its_template_and_starts_it()
    {
        using var p = new PhonePlay(rus: false);
        Assert.Equal(Quest2MainLineN.TemplatePath, QuestKosiliCtrl.I!.Mission2);
        QuestKosiliCtrl.I.COMPLETE_MISSION(1);
        p.Jump(5.25);
        Assert.True(p.Ringing);
        Assert.Null(SceneObject.FindObjectOfType<Quest2MainLineN>());
        p.Press("Answer");
        p.Until("the call has been talked through", () => SceneObject.FindObjectOfType<Quest2MainLineN>() is not null, 30, () => { });
        var mission = SceneObject.FindObjectOfType<Quest2MainLineN>()!;
        Assert.Equal("Mission2Main", mission.SceneObject.Name.Replace("(Clone)", ""));
        Assert.NotNull(mission.Global);
        Assert.Equal(0, mission.partID);
        // The mission runs from here: the side missions wait until it is done.
        Assert.True(QuestKosiliCtrl.I.haveMission);
        Assert.Single(SceneObject.FindObjectsOfType<Quest2MainLineN>());
    }
}
