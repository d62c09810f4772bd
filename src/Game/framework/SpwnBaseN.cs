/*
 * Declares an empty behaviour that serves purely as a type marker.
 */
using Engine;

namespace Game;

[NotPlaced("a marker kept for scene data nothing loads")]
public sealed class SpwnBaseN : Behaviour;
