using Engine;
using Gritstone.Testing;

namespace Game.Tests;

/// <summary>A running world for tests that load templates; a report or error line not declared fails the test.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly World World = new();
    public readonly FaultWatch Faults;

    public TestWorld()
    {
        World.MakeCurrent();
        Faults = new FaultWatch(World);
        CityBuilder.ResetStatics();
    }

    public void Dispose()
    {
        Faults.Dispose();
        World.Dispose();
        Faults.Verify();
    }
}
