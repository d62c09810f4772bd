/*
 * Fills the card of the running mission from a MissionTaskInfo. Show turns the card on and writes
 * the parts that are alive, so a missing text or image is passed over. Hide turns it off, and Skip
 * hands the click to the TasksPanelUI given in Init.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>The tasks tab's card of the running side mission, with its restart and skip buttons.</summary>
public sealed class MissionTaskPanel : Behaviour
{
    public new Text? Name;
    public Text? Description, Timer, PercentProgress, Giver;
    public Image? MissionIcon;
    public Text[] RewardText = [];
    public Slider? ProgressCount;
    public Sprite?[] Icons = [];
    public TasksPanelUI? panel;

    public void Init(TasksPanelUI tab) => panel = tab;

    public void Active(bool on)
    {
        if (SceneObject.ActiveSelf != on) SceneObject.SetActive(on);
    }

    public void Hide() => Active(false);

    public void Show(MissionTaskInfo task)
    {
        Active(true);
        if (MissionIcon.IsAlive() && task.icon >= 0 && task.icon < Icons.Length) MissionIcon!.Sprite = Icons[task.icon];
        Set(Name, task.Name);
        Set(Giver, task.Giver);
        Set(Description, task.Description);
        var rewards = task.Reward ?? [];
        // Two rewards with three slots fill slots 0 and 1 and hide slot 2; rewards beyond the last
        // slot are not shown.
        for (int i = 0; i < RewardText.Length; i++)
        {
            if (!RewardText[i].IsAlive()) continue;
            bool on = i < rewards.Length;
            RewardText[i].SceneObject.SetActive(on);
            if (on) RewardText[i].Content = "+" + rewards[i];
        }
        float progress = task.Progress;
        if (ProgressCount.IsAlive())
        {
            // Read back so the percent agrees with the value the slider holds; the cast below cuts
            // decimals, so 0.456 gives 45%.
            ProgressCount!.Value = progress;
            progress = ProgressCount.Value;
        }
        Set(PercentProgress, ((int)(progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%");
        if (Timer.IsAlive())
        {
            Timer!.SceneObject.SetActive(task.Timed);
            if (task.Timed) Timer.Content = task.Timer ?? "";
        }
    }

    public void Skip()
    {
        if (panel.IsAlive()) panel!.ClickSkipButton();
    }

    private static void Set(Text? t, string? s)
    {
        if (t.IsAlive()) t!.Content = s ?? "";
    }
}
