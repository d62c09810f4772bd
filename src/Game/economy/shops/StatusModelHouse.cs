namespace Game;

/// <summary>A house item's state; indexes the section's button texts.</summary>
public enum StatusModelHouse { Unavailable = 0, Lock = 1, Used = 2, CanUse = 3 }
