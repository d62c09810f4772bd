/*
 * An empty component with no state or behaviour of its own.
 */
using Engine;

namespace Game;

public sealed class EscCatcherGame : Behaviour;
