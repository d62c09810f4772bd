using Engine;
using Gritstone.Testing;

namespace Game.Tests;

/// <summary>A running world for tests that load templates; a report or error line not declared fails the test.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly Harness Harness = Harness.Build().With(_ => CityBuilder.ResetStatics()).Create();
    public World World => Harness.World;
    public FaultWatch Faults => Harness.Faults;

    public void Dispose() => Harness.Dispose();
}
