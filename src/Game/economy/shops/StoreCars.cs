/*
 * An empty behaviour that adds no state or steps of its own.
 */
using Engine;

namespace Game;

public sealed class StoreCars : Behaviour;
