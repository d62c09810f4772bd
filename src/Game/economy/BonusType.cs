/*
 * Decides where BonusContainer.SetTime starts the clock: InMoment at 0, ByTime at the full
 * interval.
 */
namespace Game;

public enum BonusType { ByTime = 0, InMoment = 1 }
