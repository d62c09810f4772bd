namespace Engine;

public sealed partial class PhysicsWorld
{
    internal static bool Listens(Collider c, HookSet hooks)
    {
        if (Has(c.SceneObject, hooks)) return true;
        var rb = c.state?.attachedTo;
        return rb is not null && !ReferenceEquals(rb.SceneObject, c.SceneObject) && Has(rb.SceneObject, hooks);
    }

    private static bool Has(SceneObject o, HookSet hooks)
    {
        foreach (var comp in o.components)
            if (comp is Behaviour b && (b.hooks & hooks) != 0 && b.enabledInLife) return true;
        return false;
    }

    /// <summary>The argument of a physics callback: the collision for collision hooks, the other collider for trigger hooks.</summary>
    private readonly struct Callback(HookSet hook, Collision? collision, Collider? other)
    {
        public readonly HookSet Hook = hook;

        public void Call(Behaviour x)
        {
            switch (Hook)
            {
                case HookSet.CollisionEnter: x.CallCollisionEnter(collision!); break;
                case HookSet.CollisionStay: x.CallCollisionStay(collision!); break;
                case HookSet.CollisionExit: x.CallCollisionExit(collision!); break;
                case HookSet.TriggerEnter: x.CallTriggerEnter(other!); break;
                case HookSet.TriggerStay: x.CallTriggerStay(other!); break;
                default: x.CallTriggerExit(other!); break;
            }
        }
    }

    private static void Send(Collider self, HookSet hook, Callback call)
    {
        SendTo(self.SceneObject, hook, call);
        var rb = self.state?.attachedTo;
        if (rb is not null && rb && !ReferenceEquals(rb.SceneObject, self.SceneObject)) SendTo(rb.SceneObject, hook, call);
    }

    // Taken while in use, so a callback that causes another dispatch gets an array of its own.
    [ThreadStatic] private static Behaviour[]? sendBuffer;

    private static void SendTo(SceneObject o, HookSet hook, Callback call)
    {
        if (o.destroyed) return;
        Behaviour[]? list = null;
        int n = 0;
        foreach (var comp in o.components)
            if (comp is Behaviour b && (b.hooks & hook) != 0)
            {
                if (list is null)
                {
                    // Sized for most objects from the start and grown by doubling: made anew once or twice in a run, not
                    // at each larger object it meets.
                    list = sendBuffer is { } buf && buf.Length >= o.components.Count ? buf
                        : new Behaviour[Math.Max(32, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)o.components.Count))];
                    sendBuffer = null;
                }
                list[n++] = b;
            }
        if (list is null) return;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (!b.enabledInLife || b.destroyed) continue;
                try { call.Call(b); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            Array.Clear(list, 0, n);
            sendBuffer = list;
        }
    }

}
