/*
 * Connects the car button to the player character's VisualGetInCar, held in bound, and passes cars
 * between the traffic AI and the player. Init subscribes to the button and SetCharacter moves the
 * event handlers to a new character; Release undoes both. A press either gets the player out or
 * starts the walk to the detected car. OnInCar and OnOutVeh then switch the car's controls and
 * update the state before they tell the rest of the game.
 */
using Engine;

namespace Game;

/// <summary>
/// The player's use of cars, owned by the player hub: the car button gets in and out, the car is handed to the
/// player when seated and left parked when the player gets out, and both are announced to the game.
/// </summary>
public sealed class CrUsMoveScrN : IPlayerVehicleEvents
{
    public const int PlayerCarLayer = 28;

    public bool isPlayerControlled;
    public VechInfN? veh;
    public CharAbout? character;
    private VisualGetInCar? bound;
    private bool buttonBound;
    /// <summary>
    /// Subscribers through IPlayerVehicleEvents take no argument, so they are kept apart and called
    /// right after the typed events.
    /// </summary>
    private Action? plainIn, plainOut;

    public event Action<VechInfN>? InVeh;
    public event Action<VechInfN>? OutVeh;
    public event Action<VechInfN?>? SetVeh;
    public event Action<bool>? ActivityVehicle;

    event Action IPlayerVehicleEvents.InVeh { add => plainIn += value; remove => plainIn -= value; }
    event Action IPlayerVehicleEvents.OutVeh { add => plainOut += value; remove => plainOut -= value; }

    public void Init(CharAbout? c)
    {
        // Init can run again with another character; the flag keeps the handler subscribed once,
        // or a single press would run it twice.
        if (!buttonBound)
        {
            UserInterfaceCallback.ClickButtonCar += OnClickButtonCar;
            buttonBound = true;
        }
        SetCharacter(c);
    }

    public void Release()
    {
        if (buttonBound) UserInterfaceCallback.ClickButtonCar -= OnClickButtonCar;
        buttonBound = false;
        Unbind();
    }

    public void SetCharacter(CharAbout? c)
    {
        // A null or destroyed character leaves the present binding untouched.
        if (c is null || !c) return;
        Unbind();
        character = c;
        var g = c.GetCarControl;
        if (!g.IsAlive()) return;
        bound = g;
        g.InVehicle += OnInCar;
        g.OutVehicle += OnOutVeh;
        g.SetVehicle += OnSetCar;
        g.BeginDetectVehicle();
    }

    private void Unbind()
    {
        if (bound is null) return;
        // A destroyed component is still a non-null reference: it gets no DisableDetect call, but
        // its handlers are removed all the same.
        if (bound) bound.DisableDetect();
        bound.InVehicle -= OnInCar;
        bound.OutVehicle -= OnOutVeh;
        bound.SetVehicle -= OnSetCar;
        bound = null;
    }

    public void DetectVehicle(bool state)
    {
        if (!bound.IsAlive()) return;
        if (state) bound.BeginDetectVehicle(); else bound.DisableDetect();
    }

    public void GetOutOfVehicle()
    {
        if (bound.IsAlive()) bound.GetOutOfVehicle();
    }

    public void ForceSeatInVehicle(VechInfN? vehicle)
    {
        if (vehicle is not null && bound.IsAlive()) bound.ForceSeatInVehicle(vehicle);
    }

    public bool IsPlayerCar(VechInfN? v) => v is not null && v && v == veh;

    /// <summary>
    /// Matches only the object that carries the vehicle component, so a child such as a door or a
    /// collider gives false.
    /// </summary>
    public bool IsPlayerCar(SceneObject? o) =>
        o is not null && o && o.GetComponent<VechInfN>().IsAlive() && veh.IsAlive() && veh.SceneObject == o;

    public VechInfN? GetVehicle() => veh;
    public bool IsPlayerControlled => isPlayerControlled;

    public void OnClickButtonCar()
    {
        var g = bound;
        if (!g.IsAlive()) return;
        if (g.CharInVehicle)
        {
            g.GetOutOfVehicle();
            return;
        }
        var joy = MobileJoystick.I;
        if (joy.IsAlive() && joy.IsJoyStick) return;
        if (!g.targetVeh.IsAlive()) return;
        // Control leaves the player before the walk begins, and comes straight back if the
        // character refuses to go.
        if (PlCtrl.I.IsAlive()) PlCtrl.I.SetAIControl();
        if (!g.SeatInVehicle(null))
        {
            if (PlCtrl.I.IsAlive()) PlCtrl.I.SetUserControl();
            return;
        }
        // These handlers live only for the walk. Whichever way it ends, DropWalkHandlers must
        // remove them, or the next walk would add them a second time.
        if (joy.IsAlive()) joy.JoystickLaunched += StopWalk;
        g.BrakeSeat += OnBrakeSeat;
        g.EndSeat += OnEndSeat;
    }

    private void StopWalk()
    {
        // Only asks for the stop; OnBrakeSeat gives control back once BrakeSeat is raised.
        if (bound.IsAlive()) bound.StopSeatInVehicle();
    }

    private void DropWalkHandlers()
    {
        var joy = MobileJoystick.I;
        if (joy.IsAlive()) joy.JoystickLaunched -= StopWalk;
        if (bound is null) return;
        bound.BrakeSeat -= OnBrakeSeat;
        bound.EndSeat -= OnEndSeat;
    }

    private void OnBrakeSeat()
    {
        DropWalkHandlers();
        if (PlCtrl.I.IsAlive()) PlCtrl.I.SetUserControl();
        if (bound.IsAlive()) bound.BeginDetectVehicle();
    }

    private void OnEndSeat() => DropWalkHandlers();

    private void OnInCar(VechInfN v)
    {
        veh = v;
        if (v is AboutCar car)
        {
            // Traffic navigation and AI are turned off so that they do not steer against the
            // player.
            if (car.Navigation.IsAlive()) car.Navigation.Enabled = false;
            if (car.AI.IsAlive()) car.AI.Enabled = false;
        }
        v.SceneObject.Tag = TagsData.PlayerTag;
        v.SceneObject.Layer = PlayerCarLayer;
        if (v is AboutCar c2 && c2.Controller.IsAlive())
        {
            c2.Controller.AIController = false;
            // A car placed by CarsBuilder stands with canControl false, so it would ignore the
            // pedals without this.
            c2.Controller.canControl = true;
            c2.Controller.changingGear = false;
        }
        // The state is complete before the events fire, so listeners already see
        // IsPlayerControlled as true and GetVehicle returning this car.
        isPlayerControlled = true;
        if (bound.IsAlive()) bound.DisableDetect();
        InVeh?.Invoke(v);
        plainIn?.Invoke();
        ActivityVehicle?.Invoke(true);
    }

    private void OnOutVeh(VechInfN v)
    {
        v.SceneObject.Tag = TagsData.WreckTag;
        v.SceneObject.Layer = PlayerCarLayer;
        if (v is AboutCar car)
        {
            if (car.Controller.IsAlive())
            {
                car.Controller.canControl = false;
                // Drops pedals still held at the moment of getting out, and zeroing the velocity
                // below stops the car from rolling on.
                car.Controller.ResetInput();
                car.Controller.AIController = true;
            }
            // Both stay off, so the abandoned car remains parked instead of rejoining traffic.
            if (car.Navigation.IsAlive()) car.Navigation.Enabled = false;
            if (car.AI.IsAlive()) car.AI.Enabled = false;
        }
        // Cleared before OutVeh is raised: IsPlayerCar is already false for this car in the
        // handlers, which get it as their argument.
        veh = null;
        if (v.RB.IsAlive()) v.RB.Velocity = System.Numerics.Vector3.Zero;
        isPlayerControlled = false;
        if (PlCtrl.I.IsAlive()) PlCtrl.I.SetUserControl();
        if (bound.IsAlive()) bound.BeginDetectVehicle();
        OutVeh?.Invoke(v);
        plainOut?.Invoke();
        ActivityVehicle?.Invoke(false);
    }

    private void OnSetCar(VechInfN? v) => SetVeh?.Invoke(v);
}
