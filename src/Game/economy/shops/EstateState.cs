/*
 * Saved estate states, read back by number; only AVAILABLE earns cash.
 */
namespace Game;

[NotPlaced("the income properties, which no site offers")]
public enum EstateState { MOOT = 0, AVAILABLE = 1, UNAVAILABLE = 2 }
