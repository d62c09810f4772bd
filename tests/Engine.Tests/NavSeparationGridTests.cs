/*
 * Checks that the agent registry's neighbour query agrees with a plain scan of the whole agent
 * list. One helper walks reg.Agents, the other takes candidates from reg.Near and filters them
 * with the same distance rule. The test compares the two lists element by element, so a different
 * order fails as well as a missing agent. The comparison runs on freshly placed agents and again
 * after moves, toggles and a radius change. The constructor makes the world current before a test
 * creates objects in it.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class NavSeparationGridTests : IDisposable
{
    private readonly World world = new();
    public NavSeparationGridTests() => world.MakeCurrent();
    public void Dispose() => world.Dispose();

    // The agents within reach of each one, as the pairwise loop over all agents finds them, in list order.
    private static List<NavMeshAgent> AllPairs(NavAgentRegistry reg, NavMeshAgent self, Vector3 p)
    {
        var found = new List<NavMeshAgent>();
        foreach (var o in reg.Agents)
        {
            if (o == self) continue;
            var d = p - o.NextPosition;
            // Reach is judged on the ground plane, so a difference in height never separates two
            // agents.
            d.Y = 0f;
            float reach = self.Radius + o.Radius + 0.2f;
            if (d.LengthSquared() < reach * reach) found.Add(o);
        }
        return found;
    }

    /// <summary>
    /// Near is asked with the largest radius, since a partner's own radius is unknown until it is
    /// found. With radii 0.5 and a maximum of 1.8 the query spans 2.5, and the filter then keeps
    /// partners closer than 1.2.
    /// </summary>
    private static List<NavMeshAgent> FromGrid(NavAgentRegistry reg, NavMeshAgent self, Vector3 p)
        => reg.Near(self, p, self.Radius + reg.MaxRadius + 0.2f).Where(o =>
        {
            var d = p - o.NextPosition;
            d.Y = 0f;
            float reach = self.Radius + o.Radius + 0.2f;
            return d.LengthSquared() < reach * reach;
        }).ToList();

    [Fact]
    public void Grid_finds_the_same_neighbours_in_the_same_order_as_all_pairs()
    {
        var rng = new Random(5);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 300; i++)
        {
            var go = new SceneObject("a" + i);
            go.Transform.Position = new Vector3((float)rng.NextDouble() * 30f - 15f, 0, (float)rng.NextDouble() * 30f - 15f);
            var a = go.AddComponent<NavMeshAgent>();
            if (i % 7 == 0) a.Radius = 0.3f + (float)rng.NextDouble() * 1.5f;
            agents.Add(a);
        }
        var reg = world.Services.Get<NavAgentRegistry>()!;
        void Check()
        {
            foreach (var a in agents)
                if (a.IsActiveAndEnabled) Assert.Equal(AllPairs(reg, a, a.NextPosition), FromGrid(reg, a, a.NextPosition));
        }
        Check();
        // Moves across cells, warps, agents switched off and on again (they go to the end of the list), a radius grown.
        for (int i = 0; i < agents.Count; i += 3) agents[i].NextPosition += new Vector3(2.5f, 0, -1.7f);
        agents[10].Warp(agents[20].NextPosition + new Vector3(0.3f, 0, 0));
        for (int i = 0; i < agents.Count; i += 11) agents[i].Enabled = false;
        // Multiples of 22 return while 11, 33 and so on stay off, and Check skips those.
        for (int i = 0; i < agents.Count; i += 22) agents[i].Enabled = true;
        // The random radii stay below 1.8, so a MaxRadius left at that level would make the query
        // too narrow here.
        agents[5].Radius = 3f;
        Check();
    }
}
