using Engine;

namespace Game;

/// <summary>A marker component without behaviour, kept for the scene.</summary>
public sealed class NewMapDrawer : Behaviour { }
