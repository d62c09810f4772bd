using Engine;

namespace Game;

/// <summary>The skins random-skin objects draw from.</summary>
public class VumpTextures : Behaviour
{
    private static readonly WorldStatic<VumpTextures?> iSlot = new();
    public static VumpTextures? I { get => iSlot.Value; set => iSlot.Value = value; }
    public Texture2D[] rend = [];

    protected override void Awake() => I = this;
}
