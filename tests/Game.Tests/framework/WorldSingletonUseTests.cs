/*
 * Scans the text of the .cs files under src for uses of a WorldSingleton's Value, and fails when a
 * file uses one for a type that it does not itself declare.
 */
using System.Text.RegularExpressions;

namespace Game.Tests.Framework;

/// <summary>A type's world singleton is its own: two types naming one would share a single instance slot.</summary>
public partial class WorldSingletonUseTests
{
    [Fact]
    public void Only_a_type_itself_holds_its_world_singleton()
    {
        var wrong = new List<string>();
        int seen = 0;
        foreach (var path in Directory.EnumerateFiles(Path.Combine(Repo.Root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(path);
            foreach (Match m in Use().Matches(text))
            {
                seen++;
                // The declaration is looked for in the same file's text, so a file may declare
                // several types and hold a singleton for each.
                if (!Regex.IsMatch(text, @"\b(class|struct|record)\s+" + m.Groups[1].Value + @"\b"))
                    wrong.Add($"{Path.GetRelativePath(Repo.Root, path)} holds WorldSingleton<{m.Groups[1].Value}>");
            }
        }
        // Without this floor, a pattern that matched nothing would leave the list empty and the
        // test would pass.
        Assert.True(seen > 60, "the game's singletons are not WorldSingletons: " + seen);
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [GeneratedRegex(@"WorldSingleton<(\w+)>\.Value")]
    private static partial Regex Use();
}
