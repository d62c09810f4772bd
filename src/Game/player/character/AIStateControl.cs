/*
 * Lists the AI control states; NoActive is the default, zero.
 */
namespace Game;

public enum AIStateControl { NoActive = 0, Stopped = 1, Resumed = 2, ReachedTarget = 3 }
