/*
 * Looks up mission pictures in the instance that Awake registers; without a live instance the
 * lookups give null.
 */
using Engine;

namespace Game;

/// <summary>The scene's interface pictures for missions and quest givers.</summary>
public sealed class IconsData : Behaviour
{
    public static IconsData? I { get => WorldSingleton<IconsData>.Value; set => WorldSingleton<IconsData>.Value = value; }
    public List<Texture2D?> Icons = [];

    protected override void Awake() => I = this;

    /// <summary>
    /// The index is not range-checked here, so it must lie inside Icons.
    /// </summary>
    public static Texture2D? GetSpriteIconFormID(int index) => I.IsAlive() ? I.Icons[index] : null;

    public static Texture2D? GetSpriteIconFormString(string name)
    {
        if (!I) return null;
        // Unrecognised names fall back to entry 0.
        return name == "MissionCarSteal" ? I!.Icons[1] : I!.Icons[0];
    }
}
