/*
 * Checks the main mission tree: writing it as JSON, reading it back, walking a mission's chain of
 * parts and coping with bad input. Files go to a temporary folder of the test's own, and Dispose
 * removes that folder and resets the static mission data so that no test sees another's tree.
 */
using Engine;

namespace Game.Tests;

public class MissionTreeTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The writer has to create the folder, and a test that writes
    /// nothing leaves none, hence the check in Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gritstone-tree-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        StaticMissionData.Reset();
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Example_writer_round_trips_and_matches_the_shipped_tree()
    {
        var file = Path.Combine(dir, "MissionTree.txt");
        StaticMissionData.ExampleTempSerializeData(file);
        var text = File.ReadAllText(file);
        var tree = StaticMissionData.Read(text);
        Assert.Equal(2, tree.Count);
        Assert.Equal([0, 1], tree.Table.Select(t => t.Core.Data.ID));
        var first = tree.Table[0].Core;
        Assert.True(first.ClearForNewVersion);
        Assert.Equal("Tutorial/MissionTutorialMain", first.Data.InnerPath);
        Assert.True(first.Data.GetPartPath(1, out var path));
        Assert.Equal("Tutorial/MissionTutorialPart2", path);
        Assert.False(first.Data.GetPartPath(7, out var none));
        Assert.Equal("", none);
        Assert.Equal(text, StaticMissionData.ToJson(tree));
        // The example writer's output must equal the shipped tree character for character, so a
        // change to the example data or the JSON format needs the shipped file changed with it.
        Assert.Equal(text, Resources.LoadText(StaticMissionData.TreePath));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, -1)]
    [InlineData(7, -1)]
    public void Next_part_of_a_chain(int completed, int next)
    {
        // This chain has parts 0 to 2. With -1 nothing is completed yet and part 0 comes next; the
        // last part, or an index beyond it, gives -1.
        var m = StaticMissionData.MainTreeMissions.Table[1].Core;
        Assert.Equal(next, m.NextPart(completed));
    }

    [Fact]
    public void Writer_refuses_a_missing_main_path()
    {
        Assert.False(StaticMissionData.TempSerializeData(3, [0, 1, 2], ["a", "b", "c"], Path.Combine(dir, "t.txt")));
        Assert.False(File.Exists(Path.Combine(dir, "t.txt")));
    }

    [Fact]
    public void Bad_trees_and_partless_missions_report()
    {
        using var r = new ReportCounter();
        Assert.Empty(StaticMissionData.Read("[1,2]").Table);
        Assert.Empty(StaticMissionData.Read("{").Table);
        Assert.Equal(-1, new MissionInfo().NextPart(-1));
        // One report each for the array root, the broken JSON and the mission without parts.
        Assert.Equal(3, r.Count);
        var partial = StaticMissionData.Read("{\"Table\":[{\"Core\":{\"Data\":{\"ID\":4}}}]}");
        Assert.Equal(4, partial.Table[0].Core.Data.ID);
        // Parts missing from the JSON must read as an empty list, not null.
        Assert.Empty(partial.Table[0].Core.TreeParts);
    }
}
