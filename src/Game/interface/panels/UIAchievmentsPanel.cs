using Engine;

namespace Game;

/// <summary>The achievements panel; it holds nothing yet.</summary>
[NotPlaced("the achievements and message panels, which no screen shows")]
public sealed class UIAchievmentsPanel : Behaviour { }
