namespace Game;

/// <summary>The pictures of the map icons; the order is the drawing priority (later on top).</summary>
public enum MapIconKind { Car, QuestGiver, CarShop, ClothesShop, WeaponShop, PaintShop, Garage, House, Gang, Police, MissionTarget, Player }
