using Engine;

namespace Game.Tests.Playthrough;

/// <summary>
/// Until the story missions are played step by step, a stage after them starts on a save that has both story keys
/// written, as story mission 2's end leaves it: no story mission starts and the givers are free.
/// </summary>
public static class StoryStandIn
{
    public static void MarkBothDone(string folder)
    {
        var store = new SqlitePreferenceStore(folder);
        store.SetString(QuestKosiliCtrl.CompleteKey + "1", "1");
        store.SetString(QuestKosiliCtrl.CompleteKey + "2", "1");
        store.Save();
    }
}
