using Engine;

namespace Game;

public sealed class SpwnBaseN : Behaviour;
