using Engine;

namespace Game;

/// <summary>A marker component without behaviour, kept for the scene.</summary>
[NotPlaced("a marker kept for scene data nothing loads")]
public sealed class NewMapDrawer : Behaviour { }
