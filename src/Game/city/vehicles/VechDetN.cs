/*
 * Holds the list of characters inside a vehicle and moves them in and out of it, leaving doors,
 * exits and paint to each vehicle kind. A passenger is parented to the vehicle and deactivated on
 * the way in; RemovePassenger takes it off the list and lets PlaceOut set it down.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>What concerns a vehicle's body and the people in it: doors, seats, passengers, size and paint.</summary>
public abstract class VechDetN : Behaviour
{
    public bool BlockSeat;
    public bool BlockHowTarget;
    public bool BlockEnterToGarage;
    public Vector3 SizeVeh;
    public Material? ModelMaterial;
    public List<SceneObject> Passengers = [];
    public VechInfN? thisVehInfo;

    public abstract void SetColor(Color color);
    public abstract Transform? GetEntrance(Transform character);
    public abstract bool TryGetEntrance(Transform character, out Transform? door);
    public abstract bool ExitPass(SceneObject passenger, bool force);

    public virtual bool AddPassenger(SceneObject passenger)
    {
        // A second entry would survive one RemovePassenger, which takes out a single match, and
        // IsPassenger would stay true.
        if (Passengers.Contains(passenger)) return false;
        Passengers.Add(passenger);
        passenger.Transform.SetParent(Transform, true);
        passenger.SetActive(false);
        return true;
    }

    public bool RemovePassenger(SceneObject passenger, Vector3 position)
    {
        if (!Passengers.Remove(passenger)) return false;
        PlaceOut(passenger, position);
        return true;
    }

    /// <summary>Sets a character down beside the car; one without a car-entry component is shown here.</summary>
    protected void PlaceOut(SceneObject passenger, Vector3 position)
    {
        // A destroyed passenger has already left the list, so RemovePassenger still returns true.
        if (!passenger) return;
        var t = passenger.Transform;
        // Only X and Z are taken from the position; the height is the vehicle's own.
        t.SetPositionAndRotation(new Vector3(position.X, Transform.Position.Y, position.Z), Quaternion.Identity);
        var about = passenger.GetComponent<CharAbout>();
        if (about.IsAlive() && about.GetCarControl.IsAlive()) return;
        t.SetParent(null, true);
        passenger.SetActive(true);
    }

    public bool IsPassenger(SceneObject passenger) => Passengers.Contains(passenger);
    public bool IsAnyPassenger => Passengers.Count > 0;
}
