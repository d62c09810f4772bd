/*
 * Numbers the clothes by catalog id; the cloth table rejects LAST and above.
 */
namespace Game;

public enum ClothKinds { HollisK = 0, WildTiger = 1, Grin = 2, Panda = 3, LAST = 4 }
