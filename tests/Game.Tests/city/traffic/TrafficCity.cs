using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>
/// A full generated city with its traffic and nothing else (no player, walkers or interface), so game time can run
/// a physics step a frame: minutes of traffic in seconds.
/// </summary>
public sealed class TrafficCity : IDisposable
{
    public const float Step = 0.02f;
    public readonly TestWorld Test = new();
    public readonly CityData Data;
    public readonly PhysicsWorld Physics;
    public readonly TStraffSpawnItN Spawner;
    public TSLaneInfo[] Lanes => Data.Lanes;

    public TrafficCity(int seed, Vector3 centre)
    {
        Data = CityGenerator.Generate(seed);
        CityBuilder.RegisterTemplates();
        CityBuilder.Build(Data);
        new SceneObject("TmngrScr").AddComponent<TmngrScr>();
        new SceneObject("DestroyedVechN").AddComponent<DestroyedVechN>();
        var marks = new SceneObject("RCCmarksSomeN");
        marks.AddComponent<MeshFilter>();
        marks.AddComponent<RCCmarksSomeN>();
        Physics = PhysicsWorld.Of(Test.World);
        Physics.Multithreaded = false;
        Application.Random = new Random(seed);
        var at = new SceneObject("Centre").Transform;
        at.Position = centre;
        TrafficBuilder.Build(at);
        Spawner = TStraffSpawnItN.I!;
        Spawner.RecoveryOn = false;
    }

    /// <summary>Runs game time one physics step a frame.</summary>
    public void Run(float seconds, Action? eachStep = null)
    {
        for (int i = 0, steps = (int)MathF.Ceiling(seconds / Step); i < steps; i++)
        {
            long s = Physics.StepCount;
            while (Physics.StepCount == s) Test.World.Tick(Step);
            eachStep?.Invoke();
        }
    }

    public void Dispose() => Test.Dispose();
}
