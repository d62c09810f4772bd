namespace Game;

/// <summary>The steps of a hallway enemy's fight cycle.</summary>
public enum ActionState
{
    SHOOTING = 0,
    STICK_OUT = 1,
    RELOAD_GUN = 2,
    HIDE = 3,
}
