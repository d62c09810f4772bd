namespace Game;

/// <summary>The police's wanted rating as combat raises it.</summary>
public interface IWantedLevel
{
    int CrimeLVL { get; }
    void AddCrimeStar(int points);

    /// <summary>The stars shown, set directly by the bonuses and the anti-police pickup (0..5).</summary>
    int Stars { get => CrimeLVL; set { } }
}
