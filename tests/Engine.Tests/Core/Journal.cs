/*
 * Collects the strings that hooks append; Take returns a copy and empties the live list, so each
 * check sees only entries since the last one.
 */
namespace Engine.Tests.Core;

/// <summary>What the behaviours under test did, in order.</summary>
public static class Journal
{
    private static readonly WorldStatic<List<string>> entries = new(() => []);
    public static List<string> Entries => entries.Value;
    public static void Add(string entry) => Entries.Add(entry);
    public static void Clear() => Entries.Clear();
    public static List<string> Take()
    {
        var copy = Entries.ToList();
        Entries.Clear();
        return copy;
    }
}
