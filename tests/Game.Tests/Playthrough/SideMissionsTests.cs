using Engine;

namespace Game.Tests.Playthrough;

/// <summary>Each kind of side mission the givers offer, played from the giver's ring to its pay by input alone.</summary>
public class SideMissionsTests
{
    /// <param name="seed">a random source whose first draw at the giver is that kind (another is drawn by restarting the city when it is not)</param>
    [Theory]
    [InlineData(OSMTypeMission.KillingPeople, 1)]
    [InlineData(OSMTypeMission.Rampage, 4)]
    [InlineData(OSMTypeMission.StealingCars, 8)]
    [InlineData(OSMTypeMission.Courier, 8)]
    [InlineData(OSMTypeMission.CrushTruck, 5, Skip = "the scripted player runs down two or three people a minute in the small city's streets, far short of the 20 to 50 the mission asks in its time")]
    public void A_side_mission_of_each_kind_is_played_to_its_pay(OSMTypeMission kind, int seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gritstone-side-" + Guid.NewGuid().ToString("N"));
        try
        {
            StoryStandIn.MarkBothDone(folder);
            SideMissions.ArmAsAfterStory(folder);
            using var p = new Playthrough(folder, tutorialDone: true, seed: seed);
            Stages.StartGame(p);
            int before = PlCtrl.I!.ControlMoney.Money;
            p.Step($"a {kind} mission", q => SideMissions.PlayKind(q, kind));
            Assert.True(PlCtrl.I!.ControlMoney.Money > before, $"money {before} -> {PlCtrl.I.ControlMoney.Money}");
            int giver = MissionBuilder.GiverKinds.Select((k, i) => (k, i)).First(g => g.k.Contains(kind)).i;
            Assert.True(StaticData.PD.QuestGiverTimers.GetValueOrDefault(giver) > 0, $"giver {giver} stamped no cooldown");
        }
        finally { Directory.Delete(folder, true); }
    }
}
