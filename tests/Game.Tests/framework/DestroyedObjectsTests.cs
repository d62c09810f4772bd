using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Tests.Framework;

/// <summary>What the game destroys is not kept alive by its controllers: an hour of play would hold every car and walker of it.</summary>
public class DestroyedObjectsTests
{
    [Fact]
    public void A_destroyed_car_and_a_destroyed_walker_are_collected()
    {
        using var run = GameRun.ToGameAtHudSize();
        run.Frames(120);
        var car = CarStoodAndDestroyed(run);
        var walker = WalkerDestroyed(run);
        run.Frames(3);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(car.IsAlive, "the destroyed car is still held");
        Assert.False(walker.IsAlive, "the destroyed walker is still held");
    }

    // A car with its sounds registered, standing on the street long enough for its wheels and body to touch it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference CarStoodAndDestroyed(GameRun run)
    {
        var at = PlScrN.Info!.TF.Position + new Vector3(6f, 0.5f, 0f);
        var car = StaticCarData.CreateCarByIDAtPosition(1, at, Quaternion.Identity)!;
        Assert.NotNull(car.GetComponent<AboutCar>());
        run.Frames(90);
        EngineObject.Destroy(car);
        run.Frames(2);
        return new WeakReference(car);
    }

    // A walker of the population, listed by the crosshair as a target, killed (his body goes 3 s later) while the player is on his fists.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WalkerDestroyed(GameRun run)
    {
        var walker = WMetaCtrlN.I!.ActivePeople.OfType<NpcCtrlN>().First(n => n.IsAlive());
        var o = walker.SceneObject;
        Assert.Contains(CrshPlayer.Instance!.meshList, r => r.Transform.IsChildOf(o.Transform));
        walker.GetComponent<HealScr>()!.TakeDamage(10000, true, (SceneObject?)null);
        run.Host.Jump(4);
        Assert.True(o.IsDestroyed);
        // The next walker listed makes the list drop the destroyed ones.
        var next = new SceneObject("Next walker");
        CrshPlayer.Instance.AddMeshToList(next.AddComponent<MeshRenderer>());
        EngineObject.Destroy(next);
        run.Frames(2);
        return new WeakReference(o);
    }
}
