/*
 * Compares the types in the game assembly with the words found in its source and data files.
 * LiveFiles reads the texts, GameTypes lists the types, and Problems joins them into one message
 * per mismatch. The first test expects none on the real tree, and the second edits the texts in
 * memory to force one mismatch of each kind. Matching is by whole word, so a name in a comment or
 * a string counts as a use too.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Engine;

namespace Game.Tests.Framework;

/// <summary>
/// <see cref="NotPlacedAttribute"/> marks exactly the types live code never names: the game's sources, its tools and
/// its data files. A file whose every type is marked is no live use.
/// </summary>
public partial class NotPlacedTests
{
    [Fact]
    public void A_marked_type_is_used_by_no_live_code_and_every_unused_component_is_marked()
    {
        var problems = Problems(GameTypes(), LiveFiles());
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_marked_type_put_to_use_and_an_unused_component_left_unmarked_are_both_named()
    {
        var files = LiveFiles();
        // Only the dictionary changes, nothing is written to disk.
        files["src/Game/Lamp.cs"] = "class Lamp { void Awake() => gameObject.AddComponent<LightFlicker>(); }";
        // With every mention outside its own file gone, the modal cover is a component nothing places.
        foreach (var path in files.Keys.Where(f => !f.EndsWith("/ModalCover.cs")).ToList()) files[path] = files[path].Replace("ModalCover", "Cover");
        var problems = Problems(GameTypes(), files);
        Assert.Contains("LightFlicker is marked NotPlaced but src/Game/Lamp.cs uses it", problems);
        Assert.Contains("ModalCover is a component nothing places: place it or mark it [NotPlaced]", problems);
        // Exactly two, so the edits must not upset the verdict on another type.
        Assert.Equal(2, problems.Count);
    }

    private static Type[] GameTypes() =>
        [.. typeof(GameEntry).Assembly.GetTypes().Where(t => !t.IsNested && !t.IsDefined(typeof(CompilerGeneratedAttribute)) && t.Namespace != "Microsoft.CodeAnalysis" && t.Namespace != "System.Runtime.CompilerServices")];

    /// <summary>Every source of the game, its engine and tools, and every data file, by path from the repository's root.</summary>
    private static Dictionary<string, string> LiveFiles()
    {
        var files = new Dictionary<string, string>();
        foreach (var dir in new[] { "src", "tools", "assets" })
            foreach (var path in Directory.EnumerateFiles(Path.Combine(Repo.Root, dir), "*", SearchOption.AllDirectories))
            {
                // Forward slashes keep the keys alike on each platform; the folder filter below
                // and the paths in the messages rely on them.
                var rel = Path.GetRelativePath(Repo.Root, path).Replace('\\', '/');
                if (rel.Contains("/bin/") || rel.Contains("/obj/")) continue;
                if (Path.GetExtension(path) is not (".cs" or ".json" or ".txt" or ".csv" or ".xml")) continue;
                files[rel] = File.ReadAllText(path);
            }
        return files;
    }

    private static List<string> Problems(Type[] types, Dictionary<string, string> files)
    {
        // A set of whole words per file makes lookups cheap and keeps Lamp from matching LampPost.
        var words = files.ToDictionary(f => f.Key, f => Word().Matches(f.Value).Select(m => m.Value).ToHashSet());
        var declaredIn = new Dictionary<Type, List<string>>();
        foreach (var t in types)
        {
            var name = Plain(t);
            // The name must follow the keyword directly; a record struct still matches through
            // struct. A partial type can be declared in several files.
            var decl = new Regex(@"\b(class|struct|enum|interface|record)\s+" + Regex.Escape(name) + @"\b");
            declaredIn[t] = [.. files.Where(f => f.Key.EndsWith(".cs") && words[f.Key].Contains(name) && decl.IsMatch(f.Value)).Select(f => f.Key)];
        }
        bool Marked(Type t) => t.IsDefined(typeof(NotPlacedAttribute), false);
        // A file that declares only marked types is not live code.
        var dead = declaredIn.Where(d => Marked(d.Key)).SelectMany(d => d.Value).ToHashSet();
        // One unmarked type brings its file back to life: with marked A and unmarked B in the same
        // file, A adds the file and B takes it out.
        foreach (var (t, decls) in declaredIn)
            if (!Marked(t) && decls.Count > 0) dead.ExceptWith(decls);

        var problems = new List<string>();
        foreach (var t in types)
        {
            var name = Plain(t);
            // The type's own files don't count, so a component named only there is unused. Ordinal
            // order makes the file named in the message stable.
            var users = files.Keys.Where(f => !declaredIn[t].Contains(f) && !dead.Contains(f) && words[f].Contains(name)).OrderBy(f => f, StringComparer.Ordinal).ToList();
            if (Marked(t) && users.Count > 0) problems.Add($"{name} is marked NotPlaced but {users[0]} uses it");
            else if (!Marked(t) && users.Count == 0 && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
                problems.Add($"{name} is a component nothing places: place it or mark it [NotPlaced]");
        }
        return problems;
    }

    /// <summary>
    /// Reflection names a generic type with its arity, as in List`1, while sources write
    /// List&lt;T&gt;; only the part before the backtick can match.
    /// </summary>
    private static string Plain(Type t) => t.Name.Split('`')[0];

    [GeneratedRegex(@"\w+")]
    private static partial Regex Word();
}
