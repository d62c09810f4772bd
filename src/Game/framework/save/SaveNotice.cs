using Engine;

namespace Game;

/// <summary>What the player is told about the save: that it was damaged, that values in it went back to their
/// defaults, or that it does not reach the disk. Each is told once per run.</summary>
public static class SaveNotice
{
    private static readonly WorldStatic<bool> toldResetSlot = new();

    public static string Text(StoreTrouble trouble)
    {
        var reason = trouble.Problem switch
        {
            StoreProblem.Locked => GameText.Get("save.reason.locked"),
            StoreProblem.ReadOnly => GameText.Get("save.reason.read_only"),
            StoreProblem.DiskFull => GameText.Get("save.reason.disk_full"),
            StoreProblem.NoAccess => GameText.Get("save.reason.no_access"),
            _ => GameText.Get("save.reason.failing"),
        };
        var text = trouble.RunNotSaved ? GameText.Get("save.run_not_saved") : GameText.Get("save.cannot_be_saved");
        return text.Replace("{0}", reason);
    }

    // The copy lies beside the save; its name is enough on screen, and the log gives the whole path.
    public static string Damaged(string movedAside, int carried)
        => GameText.Get(carried > 0 ? "save.damaged_partly" : "save.damaged").Replace("{0}", Path.GetFileName(movedAside));

    public static string ValuesReset(string? keptCopy)
        => keptCopy is null ? GameText.Get("save.values_reset_no_copy") : GameText.Get("save.values_reset").Replace("{0}", Path.GetFileName(keptCopy));

    /// <summary>The next thing to tell about this store, most serious first; null when all is told.</summary>
    public static string? Next(SqlitePreferenceStore store)
    {
        if (store.TakeDamage() is { } moved) return Damaged(moved, store.CarriedValues);
        if (store.LastSaveFailed && store.TakeTrouble() is { } trouble) return Text(trouble);
        // The store's unreadable keys hold those the load could not read (it marks them).
        if (toldResetSlot.Value || store.UnreadableKeys.Count == 0) return null;
        toldResetSlot.Value = true;
        return ValuesReset(store.KeepCopyOfUnreadable());
    }
}
