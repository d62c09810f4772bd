using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine;

public sealed partial class PhysicsWorld
{
    // The library grows its own collections the first time bodies touch: each moving body's sets of contacts and of
    // bodies it touches, the table of touching pairs (in shards) and the pairs' records. Room made ahead for a
    // crowd's worth of them keeps a steady frame that meets new pairs from allocating. Measured at three stars: a
    // moving body touches up to 7 others, the pairs stay under 40 a shard at ten times the population.
    private const int BodyContactRoom = 7, BodyConnectionRoom = 8, PairRoomPerShard = 37, SparePairRecords = 128;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> LibraryContacts(JBody b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> LibraryConnections(JBody b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> LibraryPairPool(JWorld w);

    // Set once the library turned out not to hold what the room is made in (another version): the physics runs the same without it.
    private bool noRoom;

    private void MakePairRoom()
    {
        try
        {
            // The table's type is the library's own: reached by name once per world.
            var table = typeof(JWorld).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(jw);
            if (table?.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(table) is not Dictionary<ArbiterKey, Arbiter>[] shards)
            {
                NoRoom("its table of touching pairs");
                return;
            }
            foreach (var shard in shards) shard.EnsureCapacity(PairRoomPerShard);
            var pool = LibraryPairPool(jw);
            for (int i = pool.Count; i < SparePairRecords; i++) pool.Push(new Arbiter());
        }
        catch (MissingFieldException) { NoRoom("its pool of pair records"); }
    }

    private void MakeBodyRoom(JBody b)
    {
        if (noRoom) return;
        try
        {
            LibraryContacts(b).EnsureCapacity(BodyContactRoom);
            var touching = LibraryConnections(b);
            if (touching.Capacity < BodyConnectionRoom) touching.Capacity = BodyConnectionRoom;
        }
        catch (MissingFieldException) { NoRoom("a body's contact sets"); }
    }

    private void NoRoom(string what)
    {
        noRoom = true;
        Log.Warning($"Physics: the library has no {what} to make room in; new contacts may allocate");
    }
}
