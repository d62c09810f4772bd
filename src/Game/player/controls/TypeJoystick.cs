/*
 * Selects whether the stick jumps to the finger or stays put.
 */
namespace Game;

public enum TypeJoystick { Dynamic = 0, Static = 1 }
