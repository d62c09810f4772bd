/*
 * Names four force modes numbered from zero, so default means Force.
 */
namespace Engine;
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }
