/*
 * Tells what a city block holds; Buildings is zero, hence a new block's default.
 */
namespace Game;

public enum BlockKind { Buildings, Park, Parking }
