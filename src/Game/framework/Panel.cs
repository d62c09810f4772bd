using Engine;

namespace Game;

// Markers that scene data and other components refer to.
public sealed class Panel : Behaviour;
