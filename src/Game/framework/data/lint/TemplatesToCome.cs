using System.Collections.Frozen;

namespace Game;

/// <summary>
/// Templates the data names that the game does not build yet, each with the reason; the lint takes them as built and
/// says when one is built or named no more, so the list stays short. Every template the data names is built now.
/// </summary>
public static class TemplatesToCome
{
    public static FrozenDictionary<string, string> Paths { get; } = FrozenDictionary<string, string>.Empty;
}
