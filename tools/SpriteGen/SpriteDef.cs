namespace SpriteGen;

/// <summary>One baked picture: its file name under assets/Sprites, its size in pixels, the width its drawing is made in.</summary>
public sealed record SpriteDef(string Name, int Width, int Height, float DesignWidth, Action<VectorPicture> Draw)
{
    public byte[] Bake()
    {
        var pic = new VectorPicture(Width, Height, DesignWidth);
        Draw(pic);
        return Engine.PngEncoder.Encode(Width, Height, pic.ToRgba());
    }
}
