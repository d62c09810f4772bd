namespace Game;

/// <summary>How the player shoots: free roaming, or from the hallway cover mode.</summary>
public enum WeaponMode { CUSTOM = 0, HALLWAY = 1 }
