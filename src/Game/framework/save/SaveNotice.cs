using Engine;

namespace Game;

/// <summary>What the player is told when the save does not reach the disk.</summary>
public static class SaveNotice
{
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
}
