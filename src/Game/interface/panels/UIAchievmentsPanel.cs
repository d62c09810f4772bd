using Engine;

namespace Game;

/// <summary>The achievements panel; it holds nothing yet.</summary>
public sealed class UIAchievmentsPanel : Behaviour { }
