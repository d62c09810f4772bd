/*
 * Calls one hook on its behaviours in sorted order while letting them be added or disabled during
 * the pass. Disabling only clears enabledInLife; Run skips such entries and compacts them away
 * afterwards. Additions made during a pass wait in pendingAdds, so items keeps its indexes and
 * newcomers first run in the next pass.
 */
namespace Engine;

/// <summary>Behaviours with one hook, kept sorted by (execution order, creation order).</summary>
internal sealed class UpdateList(HookSet hook)
{
    private readonly List<Behaviour> items = [];
    private readonly List<Behaviour> pendingAdds = [];
    private readonly HashSet<Behaviour> members = [];
    private bool running;
    private bool needsCompact;

    public int Count => items.Count;

    public static int Compare(Behaviour a, Behaviour b)
    {
        if (a.order != b.order) return a.order.CompareTo(b.order);
        return a.sequence.CompareTo(b.sequence);
    }

    internal static readonly Comparer<Behaviour> Comparer = Comparer<Behaviour>.Create(Compare);

    public void Add(Behaviour b)
    {
        // members covers listed and pending behaviours, so one disabled and re-enabled before
        // compaction keeps its place and is not listed twice.
        if ((b.hooks & hook) == 0 || !members.Add(b)) return;
        if (running) { pendingAdds.Add(b); return; }
        Insert(b);
    }

    private void Insert(Behaviour b)
    {
        // A negative result is the complement of the insertion index: -3 means insert at 2.
        int i = items.BinarySearch(b, Comparer);
        items.Insert(i < 0 ? ~i : i, b);
    }

    public void Run(Action<Behaviour> call, FrameProfile? profile = null)
    {
        running = true;
        try
        {
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (!b.enabledInLife || b.destroyed) { needsCompact = true; continue; }
                // Not yet started, so it is passed over but stays listed.
                if (!b.started) continue;
                long t0 = profile is null ? 0 : profile.Now();
                try { call(b); }
                catch (Exception e) { Log.Exception(e); }
                profile?.AddHook(b, profile.Now() - t0);
            }
        }
        finally { running = false; }
        if (needsCompact)
        {
            // In place, without a closure over the members.
            int kept = 0;
            for (int i = 0; i < items.Count; i++)
            {
                var b = items[i];
                // Survivors slide forward in order, which keeps the list sorted.
                if (b.enabledInLife && !b.destroyed) items[kept++] = b;
                else members.Remove(b);
            }
            items.RemoveRange(kept, items.Count - kept);
            needsCompact = false;
        }
        if (pendingAdds.Count > 0)
        {
            foreach (var b in pendingAdds) if (b.enabledInLife && !b.destroyed) Insert(b); else members.Remove(b);
            pendingAdds.Clear();
        }
    }
}
