using System.Collections.Frozen;

namespace Game;

/// <summary>
/// Templates the data names that the game does not build yet, each with the reason; the lint takes them as built and
/// says when one is built or named no more, so the list stays short.
/// </summary>
public static class TemplatesToCome
{
    private const string Tutorial = "comes with the tutorial (its hints and its mission)";
    private const string Story = "the story missions' scenes come with the story";

    public static FrozenDictionary<string, string> Paths { get; } = new Dictionary<string, string>
    {
        ["Prefab/JumpTut"] = Tutorial,
    }.ToFrozenDictionary(StringComparer.Ordinal);
}
