/*
 * Adds no state or behaviour to Behaviour; only its type matters.
 */
using Engine;

namespace Game;

public class FontaneForceScrN : Behaviour;
