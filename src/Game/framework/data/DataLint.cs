namespace Game;

/// <summary>
/// The lint of the data under assets/ (beside the city's own lint): <see cref="Run"/> reads every file with the
/// <see cref="DataKind"/> that claims it and runs every <see cref="ILintCheck"/>; the helpers here are the checks'
/// comparisons, kept apart so they can be tried on small tables.
/// </summary>
public static class DataLint
{
    /// <summary>Lints an assets folder; <paramref name="sourceRoot"/> (src/) adds the checks on the code's texts.</summary>
    public static LintRun Run(string assetsRoot, string? sourceRoot) => new LintRun(assetsRoot, sourceRoot).Run();

    /// <summary>
    /// The tools' "lint" command: lints the repository's assets (or --assets DIR, with --src DIR for the code), prints
    /// each problem as "file: key: message" and returns 1 when there is any, 2 for a wrong command line.
    /// </summary>
    public static int Command(string[] args, TextWriter output, TextWriter errors, string workingDirectory)
    {
        if (args.Length == 0 || args[0] != "lint" || args.Length % 2 == 0)
        {
            errors.WriteLine("usage: lint [--assets DIR] [--src DIR]");
            return 2;
        }
        string? assets = null, src = null;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--assets") assets = args[i + 1];
            else if (args[i] == "--src") src = args[i + 1];
            else { errors.WriteLine("unknown option " + args[i] + "; usage: lint [--assets DIR] [--src DIR]"); return 2; }
        }
        var repo = RepositoryAbove(workingDirectory) ?? RepositoryAbove(AppContext.BaseDirectory);
        assets ??= repo is null ? Engine.Resources.AssetsRoot : Path.Combine(repo, "assets");
        src ??= repo is null ? null : Path.Combine(repo, "src");
        if (!Directory.Exists(assets)) { errors.WriteLine("no assets folder " + assets); return 2; }
        var run = Run(assets, src);
        foreach (var p in run.Problems) output.WriteLine(p);
        errors.WriteLine($"lint: {run.Files.Count} files, {run.Problems.Count} problem{(run.Problems.Count == 1 ? "" : "s")}");
        return run.Problems.Count == 0 ? 0 : 1;
    }

    private static string? RepositoryAbove(string dir)
    {
        for (var d = new DirectoryInfo(dir); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Gritstone.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>
    /// Every used id a table lacks (no other tables named), and every id one table lacks that another has (those
    /// named), each once.
    /// </summary>
    public static IEnumerable<(TextTable Table, string Id, string? Others)> TextGaps(IEnumerable<string> used, IReadOnlyList<TextTable> tables)
    {
        var usedSet = new SortedSet<string>(used, StringComparer.Ordinal);
        foreach (var t in tables)
            foreach (var key in usedSet)
                if (!t.TryGet(key, out _)) yield return (t, key, null);
        var all = new SortedSet<string>(tables.SelectMany(t => t.Texts.Keys), StringComparer.Ordinal);
        foreach (var t in tables)
            foreach (var key in all)
                if (!t.TryGet(key, out _) && !usedSet.Contains(key))
                    yield return (t, key, string.Join(", ", tables.Where(o => o.TryGet(key, out _)).Select(o => o.Name)));
    }

    /// <summary>Every used id missing from a table, and every id one table has and another lacks.</summary>
    public static List<string> TextProblems(IEnumerable<string> used, IReadOnlyList<TextTable> tables) =>
        TextGaps(used, tables).Select(g => g.Others is null
            ? g.Table.Name + " has no text \"" + g.Id + "\""
            : g.Table.Name + " lacks \"" + g.Id + "\", which " + g.Others + " has").ToList();

    /// <summary>Every catalog car needs a registry record (registry ids are catalog ids plus one), and every record a catalog car.</summary>
    public static List<string> CarRegistryProblems(CarTable cars, IEnumerable<int> registryIds)
    {
        var catalog = cars.Categories.SelectMany(c => c.Cars).Select(c => c.Id).ToHashSet();
        var registry = registryIds.Select(id => id - 1).ToHashSet();
        var problems = new List<string>();
        foreach (var id in catalog.Except(registry).Order()) problems.Add("catalog car " + id + " has no registry record " + (id + 1));
        foreach (var id in registry.Except(catalog).Order()) problems.Add("registry record " + (id + 1) + " has no catalog car " + id);
        return problems;
    }

    /// <summary>The garage writes a car's kind name between '|' and ';': a name holding either would split its record.</summary>
    public static List<string> GarageNameProblems(IEnumerable<string> names) =>
        names.Where(n => n.Contains('|') || n.Contains(';')).Select(n => "car kind name \"" + n + "\" holds '|' or ';'").ToList();
}
