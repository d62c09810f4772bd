namespace Game;

/// <summary>The entry panel's switchable view.</summary>
public sealed class EnterToBuildingPanelUI : IPanelElementUI;
