namespace Game;

/// <summary>Adds up the damage the player deals to people and every hit any car survives.</summary>
public sealed class OSMMissionRampage(OSMMissionInfo info) : OSMMissionTemplate(info)
{
    protected override void AddMission()
    {
        StartTimer();
        HealScr.GlobalTakeDamage += KillSecured;
        CrLScrN.GlobalCarTakeDamage += KillSecured;
        WatchPlayerDeath(true);
        OnChange();
    }

    private void KillSecured(float damage)
    {
        info.CurrentCount += (int)damage;
        OnChange();
        if (info.CurrentCount >= info.TargetCount) CompleteMission();
    }

    protected override void EndMission()
    {
        HealScr.GlobalTakeDamage -= KillSecured;
        CrLScrN.GlobalCarTakeDamage -= KillSecured;
        WatchPlayerDeath(false);
        StopTimer();
    }
}
