namespace Game;

public enum EstateState { MOOT = 0, AVAILABLE = 1, UNAVAILABLE = 2 }
