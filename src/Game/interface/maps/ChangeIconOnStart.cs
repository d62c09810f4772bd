using Engine;

namespace Game;

/// <summary>Holds two icon sets for the scene; it only reads the language when created.</summary>
[NotPlaced("the achievements and message panels, which no screen shows")]
public sealed class ChangeIconOnStart : Behaviour
{
    public Texture2D?[] iconsEn = [], iconsWorld = [];
    public bool russian;

    protected override void Awake() => russian = StaticData.RUL;
}
