/*
 * Numbers the startup pool choices explicitly, so reordering them keeps their values.
 */
namespace Game;

public enum StartupPoolMode { AtCreation = 0, AtFirstStart = 1, CallManually = 2 }
