/*
 * Assigning Mode drives everything here: the current camera is turned off, the rig gets the state
 * for the new mode and is turned on, and then ChangeMode is raised. Start chooses third person and
 * subscribes to the player's vehicle event, whose handler assigns Mode again.
 */
using Engine;

namespace Game;

/// <summary>Puts the rig into its car state while the player drives and its hand-held state on foot.</summary>
public sealed class CameraSwitcher : Behaviour
{
    public static CameraSwitcher? Instance { get => WorldSingleton<CameraSwitcher>.Value; set => WorldSingleton<CameraSwitcher>.Value = value; }

    public event Action<CameraMode>? ChangeMode;
    public FreeLookCam? MainCamera;
    public ICameraManageable? currCamera;
    private CameraMode _mode;

    protected override void Awake() => Instance = this;

    private CrUsMoveScrN? carControl;

    protected override void Start()
    {
        Mode = CameraMode.THIRD_PERSON;
        if (PlCtrl.I.IsAlive())
        {
            carControl = PlCtrl.I.CarControl;
            carControl.ActivityVehicle += OnActivityCar;
        }
    }

    protected override void OnDestroy()
    {
        // Uses the reference kept in Start, so the handler leaves the same object it was added to,
        // even if PlCtrl.I has changed since.
        if (carControl is not null) carControl.ActivityVehicle -= OnActivityCar;
        if (Instance == this) Instance = null;
    }

    public CameraMode Mode
    {
        get => _mode;
        set
        {
            if (value == _mode) return;
            currCamera?.TurnOff();
            if (MainCamera)
            {
                // Other modes give the rig no new state: it keeps its last one and is still turned
                // on below.
                if (value == CameraMode.CAR_MODE) MainCamera!.SetMode(CameraState.AUTO_CAR);
                else if (value == CameraMode.THIRD_PERSON) MainCamera!.SetMode(CameraState.HANDLE);
                currCamera = MainCamera;
            }
            currCamera?.TurnOn();
            // Stored before the event, so a handler that reads Mode gets the new value.
            _mode = value;
            ChangeMode?.Invoke(value);
        }
    }

    /// <summary>The player's vehicle use reports getting in (true) and out (false).</summary>
    public void OnActivityCar(bool inCar) => Mode = inCar ? CameraMode.CAR_MODE : CameraMode.THIRD_PERSON;
}
