namespace Game;

/// <summary>Index of the mission's picture in the mission icon list.</summary>
public enum OSMIconMission { Kill = 0, Car = 1, Cops = 2 }
