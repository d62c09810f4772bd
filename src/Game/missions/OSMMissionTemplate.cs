using Engine;

namespace Game;

/// <summary>
/// The base of the side-mission kinds. <see cref="State"/> is the one place a mission starts and ends: the
/// running-mission flag and the kind's start-up or clean-up come before anybody hears of the new state.
/// </summary>
public abstract class OSMMissionTemplate : OneShotMission
{
    protected OSMMissionInfo info;
    private Action? change, changeState;
    private bool timerHeld;

    protected OSMMissionTemplate(OSMMissionInfo info) => this.info = info;

    public virtual OSMMissionInfo Info => info;

    public virtual event Action? Change { add => change += value; remove => change -= value; }
    public virtual event Action? ChangeState { add => changeState += value; remove => changeState -= value; }

    public OSMMissionState State
    {
        set
        {
            info.State = value;
            switch (value)
            {
                case OSMMissionState.Start:
                    SetFlag(true);
                    AddMission();
                    break;
                case OSMMissionState.Complete:
                case OSMMissionState.Fail:
                case OSMMissionState.Cancel:
                    SetFlag(false);
                    EndMission();
                    break;
            }
            OnChangeState();
        }
    }

    private static void SetFlag(bool on)
    {
        if (QuestKosiliCtrl.I is { } q) q.haveMission = on;
    }

    public virtual void StartMission() => State = OSMMissionState.Start;
    public virtual void CancelMission() => State = OSMMissionState.Cancel;
    public void FailMission() => State = OSMMissionState.Fail;
    public void CompleteMission() => State = OSMMissionState.Complete;

    protected void OnChange() { if (change is { } c) Guard.Raise(c); }
    protected void OnChangeState() { if (changeState is { } c) Guard.Raise(c); }

    protected virtual void EndMission() { }
    protected virtual void AddMission() { }

    /// <summary>A timed mission counts its limit down in game time from its current time left.</summary>
    protected void StartTimer()
    {
        if (!info.Timed || OSMTimeController.I is not { } t) return;
        t.ActivateTimer(info.CurrentTimer, false);
        t.TimedEvent += ChangeTime;
        timerHeld = true;
    }

    protected void StopTimer()
    {
        if (!timerHeld) return;
        timerHeld = false;
        if (OSMTimeController.I is not { } t) return;
        t.TimedEvent -= ChangeTime;
        t.DeactivateTimer();
    }

    protected virtual void ChangeTime(TimeSpan left)
    {
        info.CurrentTimer = left;
        OnChange();
        if (left.TotalSeconds <= 0) FailMission();
    }

    protected void PlayerIsDead(SceneObject _) => FailMission();

    /// <summary>Listens to the player's own death (on foot or in a car) while the mission runs.</summary>
    protected void WatchPlayerDeath(bool on)
    {
        var life = PlScrN.Info.IsAlive() ? PlScrN.Info!.LifeControl : null;
        if (!life.IsAlive()) return;
        if (on) life!.OnDeath += PlayerIsDead;
        else life!.OnDeath -= PlayerIsDead;
    }
}
