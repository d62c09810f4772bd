using System.Collections.Frozen;

namespace Game;

/// <summary>
/// Templates the data names that the game does not build yet, each with the reason; the lint takes them as built and
/// says when one is built or named no more, so the list stays short.
/// </summary>
public static class TemplatesToCome
{
    private const string Unknown = "named by the template table alone: nothing loads it and nothing says what it is, so it is not made up";
    private const string Story = "the story missions' scenes come with the story";

    public static FrozenDictionary<string, string> Paths { get; } = new Dictionary<string, string>
    {
        ["Prefab/MiniGame"] = Unknown, ["Prefab/TaxiMan"] = Unknown, ["Prefab/AIUnit"] = Unknown, ["Prefab/SliderHP"] = Unknown,
    }.ToFrozenDictionary(StringComparer.Ordinal);
}
