namespace Game;

/// <summary>The cutscene step files, read strictly; what they hold is kept for the check against the cutscenes' code.</summary>
public sealed class CutsceneFiles : JsonKind<CutsceneSteps.File>
{
    public override IReadOnlyList<string> Files => [CutsceneSteps.Folder + "*.json"];

    protected override void Parse(string stem, string text, LintRun run, List<string> problems)
    {
        var read = run.Parsed<CutsceneTables>() ?? new CutsceneTables();
        read.Steps[stem] = CutsceneSteps.Parse(stem, text, problems);
        run.Keep(read);
    }
}

/// <summary>The cutscene files the lint read, by path without ".json".</summary>
public sealed class CutsceneTables
{
    public Dictionary<string, CutsceneSteps> Steps { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// Every cutscene's step file fits what its code counts on (<see cref="CutsceneDataAttribute"/>): a step that waits for
/// a signal its code never sends, or an actor list the code runs past, leaves the cutscene standing. A file no cutscene
/// plays is named too.
/// </summary>
public sealed class CutscenesFitTheirCode : ILintCheck
{
    public void Check(LintRun run)
    {
        var read = run.Parsed<CutsceneTables>() ?? new CutsceneTables();
        var played = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(CSbaseNN).Assembly.GetTypes())
        {
            if (type.GetCustomAttributes(typeof(CutsceneDataAttribute), false) is not [CutsceneDataAttribute data, ..]) continue;
            played.Add(data.Path);
            var file = data.Path + ".json";
            if (!read.Steps.TryGetValue(data.Path, out var steps))
            {
                if (!run.Exists(file)) run.Add(file, "", "missing: the cutscene " + type.Name + " plays it");
                continue;
            }
            foreach (var p in Problems(steps, data)) run.Add(file, "", p + " (" + type.Name + ")");
        }
        foreach (var stem in read.Steps.Keys.Order(StringComparer.Ordinal))
            if (!played.Contains(stem)) run.Add(stem + ".json", "", "no cutscene plays it");
    }

    /// <summary>How a step file departs from what its cutscene's code counts on.</summary>
    public static IEnumerable<string> Problems(CutsceneSteps steps, CutsceneDataAttribute data)
    {
        if (!steps.Steps.SequenceEqual(data.Steps))
            yield return "the steps are " + List(steps.Steps) + ", the code signals " + List(data.Steps);
        if (steps.Camera.Count != data.CameraMoves)
            yield return steps.Camera.Count + " camera moves, the code runs " + data.CameraMoves;
        var names = steps.Actors.Select(a => a.Name).ToList();
        if (!names.SequenceEqual(data.Actors))
        {
            yield return "the actors are " + List(names) + ", the code fills " + List(data.Actors);
            yield break;
        }
        for (int i = 0; i < names.Count && i < data.Moves.Length; i++)
            if (steps.Actors[i].Moves.Count != data.Moves[i])
                yield return names[i] + " has " + steps.Actors[i].Moves.Count + " moves, the code runs " + data.Moves[i];
    }

    private static string List<T>(IEnumerable<T> items) => "[" + string.Join(", ", items) + "]";
}
