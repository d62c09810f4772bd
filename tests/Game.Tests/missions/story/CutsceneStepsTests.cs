namespace Game.Tests.Missions.Story;

/// <summary>The cutscene step files: read strictly with sound defaults, and held by the lint to what their cutscene's code counts on.</summary>
public class CutsceneStepsTests
{
    private const string Pose = "{ \"at\": { \"x\": 1, \"y\": 0, \"z\": 2 } }";

    [Theory]
    [InlineData("{ \"steps\": [2, 0] }", "steps[1]: a step needs one signal or more")]
    [InlineData("{ \"steps\": [1], \"camera\": [ { \"time\": 2 } ] }", "camera[0]: a camera move needs a start or an end pose")]
    [InlineData("{ \"steps\": [1], \"actors\": [ { \"name\": \"Zed\", \"moves\": [ { \"end\": " + Pose + ", \"pace\": \"Crawl\" } ] } ] }", "actors[0].moves[0]: \"Crawl\" is not a pace")]
    [InlineData("{ \"steps\": [1], \"actors\": [ { \"name\": \"Zed\" }, { \"name\": \"Zed\" } ] }", "actors[1]: the actor \"Zed\" is named twice")]
    [InlineData("{ \"steps\": [1], \"actors\": [ { \"moves\": [] } ] }", "actors[0]: the actor has no name")]
    [InlineData("{ \"steps\": [1], \"camera\": [ { \"end\": " + Pose + ", \"speed\": 2 } ] }", "camera[0]")]
    [InlineData("{ \"step\": [1] }", "unknown key \"step\"")]
    public void A_bad_value_is_reported_and_the_lists_keep_their_places(string json, string problem)
    {
        var problems = new List<string>();
        var steps = CutsceneSteps.Parse("Cutscenes/x", json, problems);
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        // A step of no signal would never end: it counts one; an unknown pace walks.
        Assert.All(steps.Steps, n => Assert.True(n >= 1));
        Assert.All(steps.Actors.SelectMany(a => a.Moves), m => Assert.Equal(MovementType.Walk, m.Pace));
    }

    [Fact]
    public void The_lint_holds_each_step_file_to_its_cutscenes_counts_and_names_a_file_no_cutscene_plays()
    {
        var dir = Directory.CreateTempSubdirectory("gritstone-cutscenes-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Cutscenes"));
            var sample = File.ReadAllText(Path.Combine(Repo.Root, "assets", CutsceneSample.Path + ".json"));
            // One signal short in the second step, a camera move too many, Zed's standing move gone.
            sample = sample.Replace("\"steps\": [3, 2]", "\"steps\": [3, 1]")
                           .Replace("\"time\": 3 },", "\"time\": 3 }, { \"end\": " + Pose + " },")
                           .Replace(",\n      { \"pace\": \"Idle\" } ]", " ]");
            File.WriteAllText(Path.Combine(dir, CutsceneSample.Path + ".json"), sample);
            File.WriteAllText(Path.Combine(dir, "Cutscenes", "orphan.json"), "{ \"steps\": [1] }");
            // The other cutscenes' own files, as they stand, so only the changed ones are named.
            foreach (var other in Directory.GetFiles(Path.Combine(Repo.Root, "assets", "Cutscenes"), "*.json"))
                if (Path.GetFileName(other) != "sample.json") File.Copy(other, Path.Combine(dir, "Cutscenes", Path.GetFileName(other)));
            var problems = DataLint.Run(dir, null).Problems.Where(p => p.File.StartsWith("Cutscenes/", StringComparison.Ordinal)).Select(p => p.ToString()).ToList();
            Assert.Equal(
            [
                "Cutscenes/orphan.json: no cutscene plays it",
                "Cutscenes/sample.json: 3 camera moves, the code runs 2 (CutsceneSample)",
                "Cutscenes/sample.json: Zed has 1 moves, the code runs 2 (CutsceneSample)",
                "Cutscenes/sample.json: the steps are [3, 1], the code signals [3, 2] (CutsceneSample)",
            ], problems.Order(StringComparer.Ordinal));

            File.Delete(Path.Combine(dir, CutsceneSample.Path + ".json"));
            problems = DataLint.Run(dir, null).Problems.Where(p => p.File == CutsceneSample.Path + ".json").Select(p => p.ToString()).ToList();
            Assert.Equal(["Cutscenes/sample.json: missing: the cutscene CutsceneSample plays it"], problems);
        }
        finally { Directory.Delete(dir, true); }
    }
}
