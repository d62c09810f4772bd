using Engine;

namespace Game;

/// <summary>The scene's interface pictures for missions and quest givers.</summary>
public sealed class IconsData : Behaviour
{
    private static readonly WorldStatic<IconsData?> iSlot = new();
    public static IconsData? I { get => iSlot.Value; set => iSlot.Value = value; }
    public List<Texture2D?> Icons = [];

    protected override void Awake() => I = this;

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    public static Texture2D? GetSpriteIconFormID(int index) => I.IsAlive() ? I.Icons[index] : null;

    public static Texture2D? GetSpriteIconFormString(string name)
    {
        if (!I) return null;
        return name == "MissionCarSteal" ? I!.Icons[1] : I!.Icons[0];
    }
}
