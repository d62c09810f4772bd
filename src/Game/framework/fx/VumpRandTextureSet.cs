using Engine;

namespace Game;

[NotPlaced("an effect no template carries")]
public class VumpRandTextureSet : Behaviour
{
    public MeshRenderer? rend;

    protected override void Awake()
    {
        if (rend is null) rend = GetComponent<MeshRenderer>();
        var textures = VumpTextures.I.IsAlive() ? VumpTextures.I.rend : null;
        // Draw over the skins there are; none, or no renderer, leaves the object as it is.
        if (rend is null || textures is null || textures.Length == 0) return;
        rend.Material.Texture = textures[Engine.Application.Random.Next(textures.Length)];
    }
}
