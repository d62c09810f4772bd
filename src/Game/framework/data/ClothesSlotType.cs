/*
 * Names the slots clothes are worn on; SlotOf refuses LAST as a slot.
 */
namespace Game;

public enum ClothesSlotType { HEAD = 0, BODY = 1, ARMS = 2, LEGS = 3, LAST = 4 }
