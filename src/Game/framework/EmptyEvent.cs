/*
 * A delegate type for handlers with no arguments and no result.
 */
namespace Game;

public delegate void EmptyEvent();
