namespace Game;

/// <summary>Car data handed back to an AI driver's exchange delegate.</summary>
public struct OutputCar
{
    public float speed;
}
