/*
 * A two-way choice whose default value is No.
 */
namespace Game;

public enum Rule { No = 0, TraffLight = 1 }
