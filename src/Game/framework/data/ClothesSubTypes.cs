/*
 * Names the cloth categories; each number becomes a category id, and the table rejects LAST.
 */
namespace Game;

public enum ClothesSubTypes { CUSTOM = 0, MASKS = 1, SPECIAL = 2, LAST = 3 }
