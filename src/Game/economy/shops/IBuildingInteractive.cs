using Engine;

namespace Game;

/// <summary>A building the player can enter: its question, its picture and what opens on acceptance.</summary>
public interface IBuildingInteractive
{
    Sprite? Icon { get; }
    string WelcomeMessage { get; }
    void ActiveByID(int id);
}
