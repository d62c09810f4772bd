/*
 * Marks an object by type alone, without state or behaviour.
 */
using Engine;

namespace Game;

[NotPlaced("a marker kept for scene data nothing loads")]
public class PhysicsUtility : Behaviour;
