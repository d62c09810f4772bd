using System.Numerics;

namespace Engine;

internal sealed class NavAgentRegistry
{
    public readonly List<NavMeshAgent> Agents = [];

    // The agents again, bucketed by square cells of their simulated position, so an agent's pushing
    // neighbours are looked up near it instead of among all agents.
    private const float Cell = 2f;
    private readonly Dictionary<long, List<NavMeshAgent>> cells = [];
    private readonly List<NavMeshAgent> near = [];
    private long nextOrder;

    /// <summary>The largest radius an agent has had here: how far a neighbour's reach can extend.</summary>
    public float MaxRadius { get; private set; }

    private static long Key(int cx, int cz) => ((long)cx << 32) | (uint)cz;

    private static int CellOf(float v) => (int)MathF.Floor(v / Cell);

    public void Add(NavMeshAgent a)
    {
        a.listOrder = ++nextOrder;
        Agents.Add(a);
        NoteRadius(a.Radius);
        a.cellKey = Key(CellOf(a.NextPosition.X), CellOf(a.NextPosition.Z));
        Bucket(a.cellKey).Add(a);
        a.registry = this;
    }

    public void Remove(NavMeshAgent a)
    {
        if (a.registry == this)
        {
            Leave(a);
            a.registry = null;
        }
        Agents.Remove(a);
    }

    public void NoteRadius(float r)
    {
        if (r > MaxRadius) MaxRadius = r;
    }

    public void Moved(NavMeshAgent a, Vector3 p)
    {
        long k = Key(CellOf(p.X), CellOf(p.Z));
        if (k == a.cellKey) return;
        Leave(a);
        a.cellKey = k;
        Bucket(k).Add(a);
    }

    // Emptied cells go back to a spare list, so walking across the city neither grows the table nor allocates.
    private readonly Stack<List<NavMeshAgent>> spareCells = new();

    private List<NavMeshAgent> Bucket(long k)
    {
        if (!cells.TryGetValue(k, out var l)) cells[k] = l = spareCells.Count > 0 ? spareCells.Pop() : [];
        return l;
    }

    private void Leave(NavMeshAgent a)
    {
        if (!cells.TryGetValue(a.cellKey, out var l)) return;
        l.Remove(a);
        if (l.Count > 0) return;
        cells.Remove(a.cellKey);
        spareCells.Push(l);
    }

    /// <summary>
    /// Every other agent whose cell lies within <paramref name="range"/> of <paramref name="p"/> on the ground,
    /// in the order of <see cref="Agents"/>: a superset of those closer than the range.
    /// </summary>
    public List<NavMeshAgent> Near(NavMeshAgent self, Vector3 p, float range)
    {
        near.Clear();
        int x0 = CellOf(p.X - range), x1 = CellOf(p.X + range), z0 = CellOf(p.Z - range), z1 = CellOf(p.Z + range);
        for (int cx = x0; cx <= x1; cx++)
            for (int cz = z0; cz <= z1; cz++)
                if (cells.TryGetValue(Key(cx, cz), out var l))
                    foreach (var a in l)
                        if (a != self) near.Add(a);
        // Insertion sort: a handful of neighbours, and the sums must add up in the list's order.
        for (int i = 1; i < near.Count; i++)
        {
            var a = near[i];
            int j = i - 1;
            while (j >= 0 && near[j].listOrder > a.listOrder) { near[j + 1] = near[j]; j--; }
            near[j + 1] = a;
        }
        return near;
    }
}
