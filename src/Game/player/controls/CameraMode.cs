/*
 * Modes that CameraSwitcher changes between and announces; NONE is its starting value.
 */
namespace Game;

public enum CameraMode { NONE = 0, THIRD_PERSON = 1, FIRST_PERSON = 2, CAR_MODE = 3 }
