/*
 * Kinds of Light; a new Light starts as Directional.
 */
namespace Engine;

public enum LightType { Directional, Point }
