/*
 * Draws the giver that the broker reports through Entered and sends the player's answer back to
 * it. Show picks one of two views: Wait runs a countdown on the shared OSMTimeController, and
 * Ready fills in the offer. While the panel is open, changes of the same giver call Show again, so
 * a cooldown that ends turns into an offer on screen. AcceptMission and CancelMission call the
 * broker first and then Hide, which stops the countdown and the following.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The giver panel: the offer (picture, face, name, task, rewards, Accept and Cancel) or, while the giver cools down,
/// a real-time countdown to its next offer. While open it follows the entered giver only, and it stops following on
/// every close.
/// </summary>
public sealed class OSMQuestGiverUI : Behaviour
{
    public SceneObject? PanelOSMQuestGiverUI, PanelAvailable, PanelNotAvailable;
    public new Text? Name;
    public Text? Description, TimerWait;
    public Image? CurrentFaceQuestGiver, MissionIcon;
    public Text[] RewardText = [];
    public Sprite?[] Icons = [];

    /// <summary>
    /// The ID of the giver on show, or -1 while the panel is closed.
    /// </summary>
    private int shownGiver = -1;
    /// <summary>
    /// The first flag keeps repeated Show calls from subscribing to Change twice; the second marks
    /// that this panel has started the shared timer.
    /// </summary>
    private bool following, counting;

    protected override void Awake() => OSMQuestGiverControl.Entered += Show;
    protected override void OnDestroy()
    {
        OSMQuestGiverControl.Entered -= Show;
        Unfollow();
    }

    public bool IsOpen => PanelOSMQuestGiverUI.IsAlive() && PanelOSMQuestGiverUI!.ActiveSelf;

    public void Show(OSMQuestGiverInfo giver)
    {
        // Show also runs again for a giver already on screen, so an earlier countdown is ended
        // before a new one may begin.
        StopCountdown();
        if (PanelOSMQuestGiverUI.IsAlive() && !PanelOSMQuestGiverUI!.ActiveSelf) PanelOSMQuestGiverUI.SetActive(true);
        shownGiver = giver.ID;
        if (!following)
        {
            following = true;
            OSMQuestGiverControl.Change += OnGiverChange;
        }
        if (giver.State == OSMQuestGiverState.Wait)
        {
            var left = giver.CooldownLeft(WallClock.UtcNow);
            // A cooldown of 60 seconds that began 20 seconds ago leaves 40. With nothing left, or
            // without a time controller, the panel shows zero and starts no timer.
            if (left.Ticks >= 1 && OSMTimeController.I is { } t)
            {
                Set(TimerWait, OSMTimeController.TimeToString(left));
                // The second argument is true here, while a mission's own timer passes false: this
                // countdown must run although game time is stopped.
                t.ActivateTimer(left, true);
                t.TimedEvent += OnChangeTime;
                t.TimerEnd += OnTimerEnd;
                counting = true;
            }
            else Set(TimerWait, OSMTimeController.TimeToString(TimeSpan.Zero));
            Switch(PanelNotAvailable, true);
            Switch(PanelAvailable, false);
        }
        else if (giver.State == OSMQuestGiverState.Ready)
        {
            Log.Debug("GIVE READY!!!");
            Switch(PanelNotAvailable, false);
            Switch(PanelAvailable, true);
            var m = giver.MissionInfo;
            // An icon index past the end of Icons leaves the previous picture in place.
            if (MissionIcon.IsAlive() && (int)m.icon < Icons.Length) MissionIcon!.Sprite = Icons[(int)m.icon];
            if (CurrentFaceQuestGiver.IsAlive() && giver.FaceImage is not null) CurrentFaceQuestGiver!.Sprite = giver.FaceImage;
            Set(Name, m.Name ?? "");
            Set(Description, m.Description ?? "");
            var amounts = m.Reward is null ? [] : m.Reward.Rewards.Values.ToArray();
            // Amounts fill the texts in the order of Rewards.Values, and spare texts are hidden:
            // two amounts with three texts show two and hide the third. Amounts beyond the last
            // text are not shown.
            for (int i = 0; i < RewardText.Length; i++)
            {
                if (!RewardText[i].IsAlive()) continue;
                bool on = i < amounts.Length;
                RewardText[i].SceneObject.SetActive(on);
                if (on) RewardText[i].Content = "+" + amounts[i].ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private void OnGiverChange(OSMQuestGiverInfo giver)
    {
        // Change carries the news of each giver, so those not on show are dropped here.
        if (giver.ID == shownGiver && IsOpen) Show(giver);
    }

    private void OnChangeTime(TimeSpan left) => Set(TimerWait, OSMTimeController.TimeToString(left));

    private void OnTimerEnd()
    {
        if (OSMTimeController.I is { } t)
        {
            // Both handlers are detached here because missions use the same controller, and their
            // ticks would otherwise be written into this panel.
            t.TimedEvent -= OnChangeTime;
            t.TimerEnd -= OnTimerEnd;
        }
        counting = false;
        Set(TimerWait, OSMTimeController.TimeToString(TimeSpan.Zero));
    }

    private void StopCountdown()
    {
        // The check on counting keeps Hide from stopping a timer this panel did not start, such as
        // that of a mission just accepted. The flag itself is cleared in OnTimerEnd.
        if (counting && OSMTimeController.I is { } t) t.DeactivateTimer();
    }

    /// <summary>Accept starts only a ready offer; the cooldown view's record is the mission done last.</summary>
    public void AcceptMission()
    {
        if (!PanelAvailable.IsAlive() || !PanelAvailable!.ActiveSelf) return;
        OSMQuestGiverControl.AcceptMission();
        Hide();
    }

    public void CancelMission()
    {
        OSMQuestGiverControl.CancelMission();
        Hide();
    }

    public void Hide()
    {
        StopCountdown();
        Unfollow();
        shownGiver = -1;
        if (PanelOSMQuestGiverUI.IsAlive() && PanelOSMQuestGiverUI!.ActiveSelf) PanelOSMQuestGiverUI.SetActive(false);
    }

    private void Unfollow()
    {
        // Both Hide and OnDestroy come here, so the flag makes the second call do nothing.
        if (!following) return;
        following = false;
        OSMQuestGiverControl.Change -= OnGiverChange;
    }

    private static void Set(Text? t, string s)
    {
        if (t.IsAlive()) t!.Content = s;
    }

    private static void Switch(SceneObject? o, bool on)
    {
        if (o.IsAlive() && o!.ActiveSelf != on) o.SetActive(on);
    }
}
