namespace Game;

/// <summary>One rewarded bonus: its tile's figures and its cooldown in whole real seconds.</summary>
public sealed class BonusContainer
{
    public string Name = "";
    public GiftType Type;
    public BonusType bonusType = BonusType.InMoment;
    public int Numbers;
    public int mainTime;
    public int currentTime;
    public bool isActive;

    /// <summary>The cooldown ended.</summary>
    public event Action<BonusType>? TimeIsOutEvent;

    /// <summary>(seconds elapsed, cooldown) on every change of <see cref="CurrentTime"/>.</summary>
    public event Action<int, int>? GetBothTimeEvent;

    /// <summary>What taking the bonus does (the tile's action).</summary>
    public Action? BonusCallback;

    public int CurrentTime
    {
        get => currentTime;
        set
        {
            currentTime = Math.Clamp(value, 0, mainTime);
            GetBothTimeEvent?.Invoke(currentTime, mainTime);
            if (currentTime < mainTime) return;
            TimeIsOutEvent?.Invoke(bonusType);
            isActive = false;
            currentTime = mainTime;
            GetBothTimeEvent?.Invoke(mainTime, mainTime);
        }
    }

    /// <summary>Starts cooling from 0 s.</summary>
    public void SetResetTime()
    {
        isActive = true;
        CurrentTime = 0;
    }

    public void ActivateBonus() => BonusCallback?.Invoke();

    public void SetTime(int seconds)
    {
        mainTime = seconds;
        currentTime = bonusType == BonusType.InMoment ? 0 : seconds;
    }

    /// <summary>Real seconds of cooldown left; 0 when ready.</summary>
    public int SecondsLeft => isActive ? Math.Max(0, mainTime - currentTime) : 0;
}
