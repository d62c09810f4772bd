using System.Collections.Immutable;
using System.Text.RegularExpressions;

namespace Game;

// The checks over what the kinds read, one class each.

/// <summary>Every marked value names something that exists: a text in every table, a template the game builds, a picture, a clip, a mission.</summary>
public sealed class DataReferencesExist : ILintCheck
{
    public void Check(LintRun run)
    {
        foreach (var r in run.Refs)
            if (r.Ref.Missing(r, run) is { } why) run.Add(r.File, r.Key, why);
    }
}

/// <summary>
/// Every text id the code asks for is in every language table, and the tables have the same ids. The ids the data
/// names are checked where they are named (<see cref="DataReferencesExist"/>).
/// </summary>
public sealed class TextTablesAgree : ILintCheck
{
    public void Check(LintRun run)
    {
        var code = CodeTexts.AskedIds(run);
        var data = run.Refs.Where(r => r.Ref is TextIdAttribute).Select(r => r.Value);
        foreach (var (table, id, others) in DataLint.TextGaps(code.Concat(data), run.TextTables))
        {
            if (others is not null) run.Add(table.Name + ".json", id, "missing; " + others + " has it");
            else if (code.Contains(id)) run.Add(table.Name + ".json", id, "missing; the code asks for it");
        }
    }
}

/// <summary>
/// Every text of the tables is used: named whole in the code (a literal anywhere in src/, so ids kept in lists and
/// switches count), named by a marked data member, or built by a declared pattern.
/// </summary>
public sealed class TextIdsAreUsed : ILintCheck
{
    /// <summary>Ids the code builds from a prefix, with the reason; none today, as every id the code uses is written whole.</summary>
    private static readonly ImmutableArray<(string Prefix, string Reason)> Composed = [];

    public void Check(LintRun run)
    {
        if (run.SourceRoot is null) return;
        var used = CodeTexts.Literals(run);
        used.UnionWith(UIPanelLoading.LineKeys);
        used.UnionWith(run.Refs.Where(r => r.Ref is TextIdAttribute).Select(r => r.Value));
        foreach (var table in run.TextTables)
            foreach (var id in table.Texts.Keys)
                if (!used.Contains(id) && !Composed.Any(c => id.StartsWith(c.Prefix, StringComparison.Ordinal)))
                    run.Add(table.Name + ".json", id, "nothing uses this text");
    }
}

/// <summary>The list of templates still to come holds only templates the data names and the game does not build.</summary>
public sealed class TemplatesToComeAreCurrent : ILintCheck
{
    public void Check(LintRun run) => Check(run, TemplatesToCome.Paths.Keys);

    public static void Check(LintRun run, IEnumerable<string> toCome)
    {
        var named = run.Refs.SelectMany(r => r.Ref.TemplatesNamed(r.Value)).ToHashSet(StringComparer.Ordinal);
        foreach (var path in toCome.Order(StringComparer.Ordinal))
        {
            if (Engine.Resources.HasTemplate(path)) run.Add(nameof(TemplatesToCome), path, "is built now; take it off the list");
            else if (!named.Contains(path)) run.Add(nameof(TemplatesToCome), path, "no data names it; take it off the list");
        }
    }
}

/// <summary>Every catalog car has a registry record (registry ids are catalog ids plus one), and every record a catalog car.</summary>
public sealed class CatalogMatchesCarRegistry : ILintCheck
{
    public void Check(LintRun run)
    {
        if (run.Parsed<CarTable>() is not { } cars || run.Parsed<CarRegistry>() is not { } registry) return;
        foreach (var p in DataLint.CarRegistryProblems(cars, registry.Cars.Keys)) run.Add(StaticCarData.CarInfoPath + ".txt", "", p);
    }
}

/// <summary>The garage writes a car's kind name between '|' and ';': no name may hold either.</summary>
public sealed class GarageNamesHoldNoSeparator : ILintCheck
{
    public void Check(LintRun run)
    {
        var names = Enum.GetNames<CarsKinds>().Concat(run.Parsed<CarTable>()?.Categories.SelectMany(c => c.Cars).Select(c => c.Name) ?? []);
        foreach (var p in DataLint.GarageNameProblems(names)) run.Add(CarTable.Path + ".json", "", p);
    }
}

/// <summary>Russian and Chinese texts live in the text tables, not in the code (but the analytics messages and the publisher's names, never shown).</summary>
public sealed partial class CodeHoldsNoForeignTexts : ILintCheck
{
    private static readonly ImmutableArray<string> AnalyticsFiles = ["AnalyticsTexts.cs", "MenuScrN.cs", "PublisherNames.cs"];

    [GeneratedRegex("\"[^\"\n]*[\u0400-\u04FF\u3000-\u303F\u4E00-\u9FFF\uFF00-\uFFEF][^\"\n]*\"")]
    private static partial Regex ForeignLiteral();

    public void Check(LintRun run)
    {
        foreach (var (file, rel) in CodeTexts.SourceFiles(run))
        {
            if (AnalyticsFiles.Contains(Path.GetFileName(file))) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (ForeignLiteral().IsMatch(lines[i])) run.Add(rel, "line " + (i + 1), "a Russian or Chinese text in code: " + lines[i].Trim());
        }
    }
}

/// <summary>The text ids of the game's code.</summary>
internal static partial class CodeTexts
{
    [GeneratedRegex("GameText\\.Get\\(\\s*\"([^\"]*)\"")]
    private static partial Regex AskedLiteral();

    // Literals shaped as ids only, so a quote inside a character or verbatim literal cannot shift the pairing.
    [GeneratedRegex("\"([A-Za-z0-9_.]+)\"")]
    private static partial Regex IdLiteral();

    /// <summary>The game's code files and their paths from the repository.</summary>
    public static IEnumerable<(string File, string Relative)> SourceFiles(LintRun run)
    {
        if (run.SourceRoot is null || !Directory.Exists(run.SourceRoot)) yield break;
        var repo = Path.GetDirectoryName(run.SourceRoot) ?? run.SourceRoot;
        foreach (var file in Directory.EnumerateFiles(run.SourceRoot, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(repo, file).Replace('\\', '/');
            if (rel.Contains("/obj/", StringComparison.Ordinal) || rel.Contains("/bin/", StringComparison.Ordinal)) continue;
            yield return (file, rel);
        }
    }

    /// <summary>The ids the code asks the tables for: each literal id given to <c>GameText.Get</c> and the loading screen's lines.</summary>
    public static HashSet<string> AskedIds(LintRun run)
    {
        var ids = new HashSet<string>(UIPanelLoading.LineKeys, StringComparer.Ordinal);
        foreach (var (file, _) in SourceFiles(run))
            foreach (Match m in AskedLiteral().Matches(File.ReadAllText(file))) ids.Add(m.Groups[1].Value);
        return ids;
    }

    /// <summary>Every string literal of the code shaped as a text id.</summary>
    public static HashSet<string> Literals(LintRun run)
    {
        var all = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (file, _) in SourceFiles(run))
            foreach (Match m in IdLiteral().Matches(File.ReadAllText(file))) all.Add(m.Groups[1].Value);
        return all;
    }
}

/// <summary>
/// The mission tree's counts agree with the lists they count: the game reads a mission's parts up to its count, so a
/// count short of the list hides parts and one past it names parts that are not there.
/// </summary>
public sealed class MissionTreeCountsAgree : ILintCheck
{
    public void Check(LintRun run)
    {
        if (run.Parsed<TableTreeMission>() is not { } tree) return;
        const string file = StaticMissionData.TreePath + ".json";
        void Agree(string key, int count, int listed, string what)
        {
            if (count != listed) run.Add(file, key, "counts " + count + " " + what + ", the list holds " + listed);
        }
        Agree("Count", tree.Count, tree.Table.Count, "missions");
        for (int i = 0; i < tree.Table.Count; i++)
        {
            var bound = tree.Table[i];
            Agree($"Table[{i}].Count", bound.Count, bound.Binders.Count, "binders");
            var missions = new[] { ($"Table[{i}].Core", bound.Core) }.Concat(bound.Binders.Select((m, j) => ($"Table[{i}].Binders[{j}]", m)));
            foreach (var (at, m) in missions)
            {
                if (m is null) continue;
                Agree(at + ".Data.CountParts", m.Data.CountParts, m.Data.Parts.Count, "parts");
                for (int k = 0; k < m.TreeParts.Count; k++)
                    Agree($"{at}.TreeParts[{k}].Count", m.TreeParts[k].Count, m.TreeParts[k].Binders.Count, "parts");
            }
        }
    }
}
