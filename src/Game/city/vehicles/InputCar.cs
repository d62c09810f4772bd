namespace Game;

/// <summary>The inputs an AI driver hands to a car's driving model.</summary>
public struct InputCar
{
    public float steer, throttle, brake;
    public bool isUpDown;
}
