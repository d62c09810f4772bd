/*
 * Marks a side mission as timed (0) or not timed (1).
 */
namespace Game;

public enum OSMTypeMissionMod { Timed = 0, NoTimed = 1 }
