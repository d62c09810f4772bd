using Engine;

namespace Game;

/// <summary>Where combat finds the wanted rating; the police controller registers itself here. Without one
/// (the police are not in the game yet) crimes count for nothing.</summary>
public static class CrimeRating
{
    private static readonly WorldStatic<IWantedLevel?> currentSlot = new();
    public static IWantedLevel? Current { get => currentSlot.Value; set => currentSlot.Value = value; }

    public static int Level => Current?.CrimeLVL ?? 0;

    public static void Add(int points) => Current?.AddCrimeStar(points);
}
