/*
 * Checks which named parts the figure builder gives each role, then how shadows and a worn item's
 * mount behave in a started game. The first test needs only a bare current world, because it reads
 * the part names straight after building. The second lets a game run advance by frames, since it
 * compares positions that are updated over time. Both gather part names through the same lister.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests;

/// <summary>The figure builder's parts and the ground shadows of people and cars.</summary>
public sealed class FigureTests
{
    private static readonly string[] Parts = ["Face", "Hair", "Eye", "Mouth", "Palm", "Shoe", BlobShadow.Name];

    /// <summary>
    /// The query is lazy and walks the children again at each enumeration, so a caller that asks
    /// several questions takes a list first.
    /// </summary>
    private static IEnumerable<string> Names(SceneObject o) => o.GetComponentsInChildren<Transform>(true).Select(t => t.SceneObject.Name);

    [Fact]
    public void EveryRoleGetsItsPartsAndTheRolesTellApart()
    {
        using var world = new World();
        world.MakeCurrent();
        foreach (var role in Enum.GetValues<FigureRole>())
            for (int variant = 0; variant < 3; variant++)
            {
                var names = Names(HumanoidFigures.Create("F", role, variant, Vector3.Zero)).ToList();
                foreach (var part in Parts) Assert.True(names.Contains(part), $"{role} {variant} has no {part}");
                Assert.Equal(1, names.Count(n => n == "Eye"));
                Assert.Equal(role == FigureRole.Police, names.Contains("Cap") && names.Contains("Badge"));
                // The equality works both ways: a Gang figure must have the part and any other
                // role must lack it.
                Assert.Equal(role == FigureRole.Gang, names.Contains("Band"));
                Assert.Equal(role == FigureRole.Player, names.Contains("Jacket"));
            }
    }

    [Fact]
    public void OnTheGameSceneShadowsFollowTheirOwnersAndWornItemsRideTheHead()
    {
        using var run = new GameRun();
        run.RunToGame();
        var player = PlCtrl.I!.PlayerTarget!;
        var shadow = player.Transform.Find(BlobShadow.Name)!;
        Assert.True(shadow.SceneObject.ActiveInHierarchy);
        run.Frames(5);
        // Only X and Z are compared, to three decimals, so the shadow's height is left open.
        Assert.Equal(player.Transform.Position.X, shadow.Position.X, 3);
        Assert.Equal(player.Transform.Position.Z, shadow.Position.Z, 3);
        var head = player.GetComponent<Animator>()!.Skeleton!.Get(HumanBone.Head);
        Assert.Same(head, ClCtrlN.I!.HeadPoint!.Parent);
        var car = CarModels.Build(CarModels.Specs.Keys.First(), CarModels.Variant.Model).Transform;
        run.Frames(2);
        Assert.NotNull(car.Find(BlobShadow.Name));
        Assert.Equal(8, Names(car.SceneObject).Count(n => n == "Spoke"));
    }
}
