/*
 * Chooses one of three control styles; Absolute is the default value.
 */
namespace Game;

public enum ControlStyle { Absolute = 0, Relative = 1, Swipe = 2 }
