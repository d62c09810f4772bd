/*
 * Lists the update choices: normal, with physics, or on unscaled time.
 */
namespace Engine;

public enum AnimatorUpdateMode { Normal, AnimatePhysics, UnscaledTime }
