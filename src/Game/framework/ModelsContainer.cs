/*
 * An empty component, adding no members to those of Behaviour.
 */
using Engine;

namespace Game;

public sealed class ModelsContainer : Behaviour;
