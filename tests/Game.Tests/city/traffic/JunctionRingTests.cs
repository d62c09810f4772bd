namespace Game.Tests;

/// <summary>
/// The traffic's own spawn ring (10 cars, 30–40 m out) put around an unlit junction of a full generated city, with
/// the recovery off: game time runs a physics step a frame, and no car may ask to be taken off the road because it
/// pushed without moving or stood for 40 s with no light to wait for.
/// </summary>
public sealed class JunctionRingTests
{
    [Theory]
    [InlineData(7, 51, 8f)] // the game's city; a knot of all 10 cars formed after about 6.5 minutes
    [InlineData(2, 49, 3f)] // a 4-arm junction that locked after 2 minutes
    [InlineData(7, 45, 5.5f)] // a car swung onto the kerb at the corner and pushed against a building; backing off 0.5 m never freed it
    public void Cars_around_an_unlit_junction_never_lock_it(int seed, int junction, float minutes)
    {
        var j = CityTests.City(seed).Junctions.Single(x => x.Id == junction);
        Assert.False(j.HasLights);
        using var city = new TrafficCity(seed, j.Position);
        var spawner = city.Spawner;
        int most = 0;
        city.Run(minutes * 60f, () => most = Math.Max(most, spawner.ActiveObjs.Count));
        Assert.Equal(spawner.MaxObjects, most);
        Assert.Equal(0, spawner.RecoveryWanted);
    }
}
