/*
 * Runs delayed actions from a list of nodes, each holding the clock time at which it is due.
 * AddTimer and UpdateTimer set that time, and Update fires and removes the nodes that have reached
 * it. Callers keep the returned id to stop or restart a timer. DeepPauseTimers halts Update and,
 * on release, moves the real-time due times forward.
 */
using Engine;

namespace Game;

/// <summary>
/// One-shot timers on game or real time, known by an id (-1: none). A deep pause freezes them;
/// when it ends, the real-time ones are postponed by the paused span.
/// </summary>
public sealed class TimCtrlN : Behaviour
{
    public const int NULL_ID = -1;

    public static TimCtrlN? Instance { get => WorldSingleton<TimCtrlN>.Value; set => WorldSingleton<TimCtrlN>.Value = value; }

    public sealed class Node
    {
        public float Timer;
        public float CounterTimer;
        public Action? ActionOn;
        public bool UnscaleTime;
        public int ID;
        internal int addedInPass;
    }

    public readonly List<Node> ListOfTimers = new(10);
    public int countTimers;
    public int maxID = -1;
    private Node? tempNode;
    public bool deepPaused;
    public float deepPauseBeginTime;

    // Timers added while a pass runs carry its number and wait for the next pass.
    private int pass;
    private bool inPass;

    protected override void Awake() => Instance = this;

    private static float Now(bool unscale) => unscale ? Clock.UnscaledTime : Clock.Time;

    private int NextId()
    {
        // One more increment from -2 would give -1, which is NULL_ID and means no timer, so 0 is
        // handed out instead.
        if (maxID == -2) return 0;
        return ++maxID;
    }

    public int AddTimer(float timer, Action? act, bool unscale)
    {
        if (act is null) return NULL_ID;
        tempNode = new Node
        {
            Timer = timer,
            ActionOn = act,
            UnscaleTime = unscale,
            CounterTimer = Now(unscale) + timer,
            ID = NextId(),
            addedInPass = inPass ? pass : 0,
        };
        ListOfTimers.Add(tempNode);
        countTimers++;
        int id = tempNode.ID;
        tempNode = null;
        return id;
    }

    /// <summary>
    /// The result is NULL_ID whether or not the timer was found, so a caller can clear its stored
    /// id with the return value.
    /// </summary>
    public int StopTimer(int num)
    {
        if (num == NULL_ID) return NULL_ID;
        for (int i = ListOfTimers.Count - 1; i >= 0; i--)
        {
            if (ListOfTimers[i].ID != num) continue;
            RemoveAt(i);
            break;
        }
        return NULL_ID;
    }

    /// <summary>
    /// Restarts a timer under its old id, counting newTime from now. A null act stops it instead,
    /// even with createIfNone. If the id is not found, a created timer gets a new id, so the caller
    /// must store the result.
    /// </summary>
    public int UpdateTimer(int num, float newTime, Action? act, bool createIfNone, bool unscale)
    {
        if (num == NULL_ID && !createIfNone) return NULL_ID;
        if (act is null) return StopTimer(num);
        if (num != NULL_ID)
        {
            for (int i = ListOfTimers.Count - 1; i >= 0; i--)
            {
                var n = ListOfTimers[i];
                if (n.ID != num) continue;
                n.ActionOn = act;
                n.UnscaleTime = unscale;
                n.CounterTimer = Now(unscale) + newTime;
                return num;
            }
        }
        return createIfNone ? AddTimer(newTime, act, unscale) : NULL_ID;
    }

    private void RemoveAt(int i)
    {
        int id = ListOfTimers[i].ID;
        ListOfTimers.RemoveAt(i);
        countTimers--;
        // The highest id becomes free again: with 0, 1 and 2 in use, removing 2 makes the next
        // timer 2, while removing 1 changes nothing. An id kept after its timer ended may
        // therefore name a newer one.
        if (id == maxID) maxID = id - 1;
    }

    protected override void Update()
    {
        if (deepPaused) return;
        float game = Clock.Time, real = Clock.UnscaledTime;
        // Pass numbers wrap to 1 and skip 0, the mark of timers added outside a pass.
        pass = pass == int.MaxValue ? 1 : pass + 1;
        inPass = true;
        try
        {
            for (int i = ListOfTimers.Count - 1; i >= 0; i--)
            {
                // An action may have stopped other timers: never look past the end.
                if (i >= ListOfTimers.Count)
                {
                    // The loop's decrement then lands on the last entry: with i at 4 and 3 timers
                    // left, i becomes 3 and then 2.
                    i = ListOfTimers.Count;
                    continue;
                }
                tempNode = ListOfTimers[i];
                // After an action stops several timers and adds one, the index reset can land on
                // the new entry; without this check a zero delay would fire in the same pass.
                if (tempNode.addedInPass == pass) continue;
                if (tempNode.CounterTimer > (tempNode.UnscaleTime ? real : game)) continue;
                var act = tempNode.ActionOn;
                // Removed before its action runs, so the action can add or stop timers without
                // this entry in the list.
                RemoveAt(i);
                tempNode = null;
                if (act is null) continue;
                try { act(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            inPass = false;
            tempNode = null;
        }
    }

    public void DeepPauseTimers(bool deepPause)
    {
        if (deepPause == deepPaused) return;
        deepPaused = deepPause;
        if (deepPause)
        {
            deepPauseBeginTime = TmngrScr.TimeUnscaleTime;
            return;
        }
        // Paused at 10 and released at 14, a real-time timer due at 12 moves to 16.
        float span = TmngrScr.TimeUnscaleTime - deepPauseBeginTime;
        foreach (var n in ListOfTimers)
            if (n.UnscaleTime) n.CounterTimer += span;
    }
}
