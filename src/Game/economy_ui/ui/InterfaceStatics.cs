/*
 * Sets static fields of the interface, input and audio classes back to their starting values.
 * Statics outlive the scene, so without this a new run would begin with objects, handlers and
 * pause flags left by the last one.
 */
using Engine;

namespace Game;

/// <summary>The interface's, controls' and sound service's static state, back to the start of a run.</summary>
internal static class InterfaceStatics
{
    public static void Reset()
    {
        UserInterfaceCallback.ClearAll();
        MobileJoystick.I = null;
        CarJoyStick.I = null;
        TouchPad.I = null;
        UIPausePanel.I = null;
        UIGamePanel.I = null;
        BlackColScr.Instance = null;
        BlackColScr.ClearWrecks = null;
        AudioController.Change = null;
        AudioController.paused = AudioController.deepPaused = false;
        AudioController.isInit = false;
        AudioController.maxID = -1;
        AudioListener.Reset();
        AudioListenerController.Target = null;
        AudioListenerController.I = null;
        EnvironmentSoundComponent.Vehicle = null;
        Input.Reset();
        Input.RightDragAnchor = null;
    }
}
