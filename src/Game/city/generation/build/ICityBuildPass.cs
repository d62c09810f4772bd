namespace Game;

/// <summary>One step of turning the city's data into scene objects; the steps run in a fixed order over one shared context.</summary>
internal interface ICityBuildPass
{
    void Run(CityBuildContext ctx);
}
