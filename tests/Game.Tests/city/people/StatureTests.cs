using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests;

/// <summary>The city's people are of different heights, and a taller or shorter one still has his feet on the ground.</summary>
public class StatureTests
{
    // The lowest point of a figure's soles, in the world.
    private static float SoleBottom(SceneObject figure) =>
        figure.GetComponentsInChildren<MeshFilter>()
            .Where(f => f.SceneObject.Name == "Sole")
            .SelectMany(f => f.Mesh!.Vertices.Select(v => f.Transform.TransformPoint(v).Y))
            .Min();

    [Fact]
    public void The_city_people_come_in_several_heights_and_walk_with_their_soles_on_the_ground()
    {
        using var run = GameRun.ToGameAtHudSize();
        run.Host.RunSeconds(2);
        var people = WMetaCtrlN.I!.ActivePeople.Select(w => w.SceneObject)
            .Concat(CopContrlN.Instance!.livedPolicemans.Select(c => c.SceneObject))
            .Concat(BandContrl.Instance!.livedBandits.Select(b => b.SceneObject))
            .Where(o => o && o.ActiveInHierarchy).ToList();
        Assert.True(people.Count >= 6, $"only {people.Count} people about");
        var statures = people.Select(o => o.Transform.Find(HumanoidFigures.BodyName)!.LocalScale.Y).ToList();
        Assert.True(statures.Distinct().Count() >= 3, $"statures {string.Join(", ", statures.Distinct())}");
        Assert.Contains(statures, s => s > 1.01f);
        Assert.Contains(statures, s => s < 0.99f);

        // Sampled through a walk: the planted foot's sole meets the ground the figure stands on, whatever its height.
        var lowest = people.ToDictionary(o => o, _ => float.MaxValue);
        var highest = people.ToDictionary(o => o, _ => float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            run.Host.RunSeconds(0.2);
            foreach (var o in people.Where(o => o && o.ActiveInHierarchy))
            {
                float gap = SoleBottom(o) - o.Transform.Position.Y;
                lowest[o] = MathF.Min(lowest[o], gap);
                highest[o] = MathF.Max(highest[o], gap);
            }
        }
        // The soles' boxes reach a little below the foot; any stature's planted sole is within a few centimetres of the
        // ground, where a figure grown from its hips would stand 6 cm in it or above it.
        Assert.All(people.Where(o => lowest[o] < float.MaxValue), o => Assert.True(highest[o] is > -0.035f and < 0.005f && lowest[o] > -0.08f,
            $"{o.Name} of stature {o.Transform.Find(HumanoidFigures.BodyName)!.LocalScale.Y}: its lower sole {lowest[o]:F3}..{highest[o]:F3} m from the ground"));
    }
}
