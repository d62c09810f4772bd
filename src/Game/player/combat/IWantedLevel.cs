namespace Game;

/// <summary>The police's wanted rating as combat raises it.</summary>
public interface IWantedLevel
{
    int CrimeLVL { get; }
    void AddCrimeStar(int points);
}
