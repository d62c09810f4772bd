/*
 * Describes one category by value: assignment copies it, and equality compares its three fields.
 */
namespace Game;

public record struct CategoryData(string CategoryName, bool Locked, int ID);
