namespace Engine;

/// <summary>A texture's pixel as the GPU takes it: four bytes, a quarter of a <see cref="Color"/>.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A)
{
    public static Rgba32 From(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Rgba32(r, g, b, a);
    }

    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static implicit operator Rgba32(Color c) => From(c);
}
