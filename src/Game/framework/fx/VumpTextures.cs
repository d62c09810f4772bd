/*
 * Publishes a list of textures through the static I, which the last instance to wake takes over in
 * Awake.
 */
using Engine;

namespace Game;

/// <summary>The skins random-skin objects draw from.</summary>
[NotPlaced("an effect no template carries")]
public class VumpTextures : Behaviour
{
    public static VumpTextures? I { get => WorldSingleton<VumpTextures>.Value; set => WorldSingleton<VumpTextures>.Value = value; }
    public Texture2D[] rend = [];

    protected override void Awake() => I = this;
}
