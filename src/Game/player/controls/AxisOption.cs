/*
 * Chooses both axes, the horizontal alone or the vertical alone; Both is the default.
 */
namespace Game;

public enum AxisOption { Both = 0, OnlyHorizontal = 1, OnlyVertical = 2 }
