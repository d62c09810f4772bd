/*
 * Compares the repository's Markdown files with what they describe: paths on disk, the options in
 * LaunchOptions.Usage, the benchmarks registered in the bench sources and the types in loaded
 * assemblies. Names are pulled out of plain text by the generated regexes at the end of the class,
 * so a change to a table's layout or to a regex changes what is checked. The tests only read files
 * and share no changing state, so their order does not matter.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Gritstone;

namespace Game.Tests;

/// <summary>The docs stay true to the tree: their links resolve, the options table is the executable's, the types named exist.</summary>
public partial class DocsTests
{
    private static readonly string[] Docs = ["README.md", "ARCHITECTURE.md", "docs/PLAYING.md", "bench/README.md",
        "tools/Gritstone.Shots/README.md", "tools/CityGen/README.md", "tools/SpriteGen/README.md", "tools/Gritstone.Data/README.md"];

    private static string Read(string doc) => File.ReadAllText(Path.Combine(Repo.Root, doc));

    [Fact]
    public void Every_link_in_the_docs_points_at_a_path_that_exists()
    {
        var missing = new List<string>();
        foreach (var doc in Docs)
        {
            // Links resolve from the folder of the document holding them, not from the root:
            // "../README.md" in docs/PLAYING.md means the README at the root.
            var dir = Path.GetDirectoryName(Path.Combine(Repo.Root, doc))!;
            foreach (Match m in Link().Matches(Read(doc)))
            {
                var target = m.Groups[1].Value;
                if (target.Contains("://")) continue;
                var path = Path.GetFullPath(Path.Combine(dir, target));
                if (!File.Exists(path) && !Directory.Exists(path)) missing.Add(doc + ": " + target);
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void The_README_options_table_lists_exactly_the_executable_options()
    {
        var usage = Option().Matches(LaunchOptions.Usage).Select(m => m.Value).ToHashSet();
        // Skip(1) drops the "## Options" heading itself, which would otherwise end the TakeWhile
        // at once. A row starts with a pipe, so Split gives an empty cell 0 and the option's cell
        // is 1; options mentioned in a later column do not count.
        var table = Read("README.md").Split('\n')
            .SkipWhile(l => !l.StartsWith("## Options")).Skip(1).TakeWhile(l => !l.StartsWith("## "))
            .Where(l => l.StartsWith("| `"))
            .SelectMany(l => Option().Matches(l.Split('|')[1]).Select(m => m.Value))
            .ToHashSet();
        Assert.Equal(usage.Order(), table.Order());
    }

    [Fact]
    public void The_bench_README_has_a_row_for_every_registered_benchmark()
    {
        var registered = Directory.EnumerateFiles(Path.Combine(Repo.Root, "bench", "Gritstone.Bench"), "*.cs")
            .SelectMany(f => Registered().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value)).ToHashSet();
        var rows = Read("bench/README.md").Split('\n').Where(l => l.StartsWith("| `"))
            .SelectMany(l => BenchName().Matches(l.Split('|')[1]).Select(m => m.Groups[1].Value)).ToHashSet();
        // Without this, a regex that matched nothing would leave an empty set and the next check
        // would pass on no evidence.
        Assert.NotEmpty(registered);
        // Checked one way only: a row with no registered benchmark behind it passes.
        Assert.Empty(registered.Except(rows).Order());
    }

    [Theory]
    [InlineData("ARCHITECTURE.md")]
    [InlineData("README.md")]
    public void Every_type_named_in_backticks_exists(string doc)
    {
        var types = new[] { typeof(Engine.World).Assembly, typeof(GameEntry).Assembly, typeof(LaunchOptions).Assembly,
                Assembly.Load("Gritstone.Engine.Desktop"), typeof(DocsTests).Assembly }
            .SelectMany(a => a.GetTypes()).ToList();
        // Reflection names a generic type like "Name`1", so the arity is cut off to match the
        // docs. Types sharing a name fall under one key, and an absent key gives an empty sequence
        // instead of throwing.
        var byName = types.ToLookup(t => t.Name.Split('`')[0]);
        var namespaces = types.Select(t => t.Namespace).OfType<string>().SelectMany(n => n.Split('.')).ToHashSet();
        // The engine tests' rigs are not referenced from here; their sources are enough.
        var testSources = Directory.EnumerateFiles(Path.Combine(Repo.Root, "tests"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .SelectMany(f => Declared().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value)).ToHashSet();

        var wrong = new List<string>();
        foreach (Match m in Backticked().Matches(Read(doc)))
        {
            string name = m.Groups[1].Value, member = m.Groups[2].Value;
            // This also lets file names such as `README.md` through, since the regex reads them as
            // type README with member md.
            if (name.All(c => char.IsUpper(c) || char.IsDigit(c) || c == '_')) continue; // GRITSTONE_ASSETS, an acronym
            var found = byName[name].ToList();
            // Namespaces and types known only from source text have no reflected members to look
            // up, so they are accepted only when no member is named.
            if (found.Count == 0 && (namespaces.Contains(name) || testSources.Contains(name)) && member.Length == 0) continue;
            if (found.Count == 0) { wrong.Add(m.Value + ": no such type"); continue; }
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
            if (member.Length > 0 && !found.Any(t => t.GetMember(member, all).Length > 0))
                wrong.Add(m.Value + ": no member " + member);
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// The group stops at '#' or white space: "](PLAYING.md#keys)" gives PLAYING.md, and a bare
    /// "](#keys)" does not match.
    /// </summary>
    [GeneratedRegex(@"\]\(([^)#\s]+)[^)]*\)")]
    private static partial Regex Link();

    [GeneratedRegex(@"--[a-z][a-z-]*")]
    private static partial Regex Option();

    /// <summary>
    /// The whole backticked text must fit: `World.Current` gives World and Current, while text with
    /// spaces or call brackets is passed over.
    /// </summary>
    [GeneratedRegex(@"`([A-Z][A-Za-z0-9_]*)(?:<[A-Za-z, ]+>)?(?:\.([A-Za-z_][A-Za-z0-9_]*))?`")]
    private static partial Regex Backticked();

    [GeneratedRegex(@"Benchmarks\.Add\(""([a-z0-9-]+)""")]
    private static partial Regex Registered();

    [GeneratedRegex(@"`([a-z0-9-]+)`")]
    private static partial Regex BenchName();

    [GeneratedRegex(@"\b(?:class|record|struct|interface)\s+([A-Z][A-Za-z0-9_]*)")]
    private static partial Regex Declared();
}
