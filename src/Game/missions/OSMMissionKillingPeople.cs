namespace Game;

/// <summary>Counts the deaths that pass its kill rule (people shot on foot, or run over by the player's car).</summary>
public sealed class OSMMissionKillingPeople(OSMMissionInfo info, Func<InfoAboutDeathUnit, bool>? conditions) : OSMMissionTemplate(info)
{
    public readonly Func<InfoAboutDeathUnit, bool>? ConditionsForKill = conditions;

    protected override void AddMission()
    {
        StartTimer();
        HealScr.GlobalOnDeath += KillSecured;
        WatchPlayerDeath(true);
        OnChange();
    }

    private void KillSecured(InfoAboutDeathUnit death)
    {
        if (ConditionsForKill is null || !ConditionsForKill(death)) return;
        info.CurrentCount++;
        OnChange();
        if (info.CurrentCount >= info.TargetCount) CompleteMission();
    }

    protected override void EndMission()
    {
        HealScr.GlobalOnDeath -= KillSecured;
        WatchPlayerDeath(false);
        StopTimer();
    }
}
