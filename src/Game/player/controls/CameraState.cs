/*
 * States that pick how FreeLookCam turns; NONE and LOCK have no case in its Step.
 */
namespace Game;

public enum CameraState { NONE = 0, LOCK = 1, AUTO = 2, AUTO_CAR = 3, HANDLE = 4, FixedDirection = 5, FixedDirection_HANDLE = 6 }
