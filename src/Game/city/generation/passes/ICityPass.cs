namespace Game;

/// <summary>One step of the city generator; the steps run in a fixed order over one shared context.</summary>
internal interface ICityPass
{
    void Run(CityContext ctx);
}
