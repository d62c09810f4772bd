using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// What the two car kinds share: the mission car placed standing still with its map marker and roof check, the screen
/// arrow on the car while the player is out of it and on the goal while he drives it, and the car's and the player's
/// deaths failing the mission.
/// </summary>
public abstract class OSMCarMission(OSMMissionInfo info) : OSMMissionTemplate(info)
{
    public static readonly Quaternion SpawnRotation = Quaternion.CreateFromYawPitchRoll(270f * MathF.PI / 180f, 0, 0);

    public VechInfN? curVeh;

    protected bool CreateAuto(int carId, Vector3 at, Quaternion? facing = null)
    {
        // Made asleep, so the lane navigator and the traffic driver are off before they ever start.
        var template = StaticCarData.GetTemplateCarID(carId);
        SceneObject? go = null;
        if (template.IsAlive())
        {
            bool was = template!.ActiveSelf;
            template.SetActive(false);
            go = EngineObject.Instantiate(template, at + new Vector3(0, 0.05f, 0), facing ?? SpawnRotation);
            template.SetActive(was);
            if (go.GetComponent<TsNavN>() is { } nav) nav.Enabled = false;
            if (go.GetComponent<TScarsAITraff>() is { } ai) ai.Enabled = false;
            go.SetActive(true);
        }
        var handle = go.IsAlive() ? go!.GetComponent<VechInfN>() : null;
        if (handle is null)
        {
            EditorDebugError.ObjectIsNull(GetType(), "car " + carId.ToString(System.Globalization.CultureInfo.InvariantCulture), true);
            if (go.IsAlive()) EngineObject.Destroy(go!);
            return false;
        }
        curVeh = handle;
        MapMarkers.Mark(go!, MapIconKind.MissionTarget);
        if (go!.GetComponent<VumpCarRotate>() is null) go.AddComponent<VumpCarRotate>();
        return true;
    }

    protected static CheckPointArrow? Arrows => CheckPointArrow.Instance;

    protected void WatchCar(bool on)
    {
        var cars = PlCtrl.I.IsAlive() ? PlCtrl.I!.CarControl : null;
        if (on)
        {
            if (curVeh.IsAlive() && curVeh!.LifeControlVehicle.IsAlive()) curVeh.LifeControlVehicle!.AddOnDeath(CarDestroyed);
            if (Arrows.IsAlive() && curVeh.IsAlive()) Arrows!.AddTarget(curVeh!.Transform);
            if (cars is not null) { cars.InVeh += EnterVehicle; cars.OutVeh += ExitVehicle; }
            WatchPlayerDeath(true);
            return;
        }
        if (curVeh.IsAlive() && curVeh!.LifeControlVehicle.IsAlive()) curVeh.LifeControlVehicle!.RemoveOnDeath(CarDestroyed);
        if (Arrows.IsAlive()) Arrows!.Clear();
        if (cars is not null)
        {
            cars.InVeh -= EnterVehicle;
            cars.OutVeh -= ExitVehicle;
            cars.GetOutOfVehicle();
        }
        WatchPlayerDeath(false);
    }

    protected void RemoveCar()
    {
        if (curVeh.IsAlive()) EngineObject.Destroy(curVeh!.SceneObject);
        curVeh = null;
    }

    private void CarDestroyed(SceneObject _) => FailMission();

    private void EnterVehicle(VechInfN v)
    {
        if (v != curVeh) return;
        if (Arrows.IsAlive()) Arrows!.Remove(curVeh!.Transform);
        GoalOn(true);
    }

    private void ExitVehicle(VechInfN v)
    {
        if (v != curVeh) return;
        GoalOn(false);
        if (Arrows.IsAlive()) Arrows!.AddTarget(curVeh!.Transform);
    }

    /// <summary>The goal's zone and arrow, there only while the player drives the mission car.</summary>
    protected abstract void GoalOn(bool on);
}
