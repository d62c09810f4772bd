using Engine;

namespace Game;

/// <summary>Gives the preview camera on its object a texture to draw into and shows that texture in its image, then goes.</summary>
public sealed class ShopCameraCreateRT : Behaviour
{
    public const int Size = 256;
    public RawImage? Img;

    protected override void Awake()
    {
        var texture = new RenderTexture(Size, Size) { Name = "ShopPreview" };
        if (GetComponent<Camera>() is { } cam) cam.TargetTexture = texture;
        if (Img.IsAlive()) Img!.RenderTexture = texture;
        Destroy(this);
    }
}
