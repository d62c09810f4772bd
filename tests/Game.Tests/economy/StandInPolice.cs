namespace Game.Tests.Economy;

/// <summary>The wanted level until the police are in the game.</summary>
internal sealed class StandInPolice : IWantedLevel
{
    public int CrimeLVL { get; set; }
    public void AddCrimeStar(int points) => CrimeLVL = Math.Min(5, CrimeLVL + points);
    public int Stars { get => CrimeLVL; set => CrimeLVL = Math.Clamp(value, 0, 5); }
}
