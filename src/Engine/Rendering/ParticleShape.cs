/*
 * Picks where ParticleSystem spawns particles and which way they head.
 */
namespace Engine;

public enum ParticleShape { Point, Sphere, Cone }
