using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A soft dark disc on the ground under a character or a car. It is a child of the owner's root, which stands on the
/// ground point, so it follows and hides with its owner; every shadow shares one quad and one material, drawn instanced.
/// </summary>
public static class BlobShadow
{
    public const string Name = "BlobShadow";

    /// <summary>Just above the ground, so the disc never fights the road for depth.</summary>
    public const float Lift = 0.06f;

    private const int TextureSize = 32;
    private static readonly WorldStatic<Mesh?> meshSlot = new();
    private static readonly WorldStatic<Material?> materialSlot = new();

    /// <summary>Puts a shadow of the given size (across, along) under the owner, or returns the one it has.</summary>
    public static SceneObject Attach(Transform owner, float width, float length)
    {
        var had = owner.Find(Name);
        if (had.IsAlive()) return had.SceneObject;
        return MeshKit.Part(Name, owner, SharedMesh(), SharedMaterial(), new Vector3(0f, Lift, 0f), new Vector3(width, 1f, length));
    }

    /// <summary>Every part under the owner but its disc casts the sun's moving shadow.</summary>
    public static void CastFrom(Transform owner)
    {
        foreach (var r in owner.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.SceneObject.Name != Name) r.CastsShadow = true;
    }

    public static Mesh SharedMesh() => meshSlot.Value ??= Primitives.Plane(1f, 1f);

    public static Material SharedMaterial() => materialSlot.Value ??=
        new Material(new Color(0f, 0f, 0f, 0.6f)) { Name = "BlobShadow", Lit = false, Texture = SoftDisc() };

    // White, with an alpha that is full in the middle and fades to nothing at the rim.
    private static Texture2D SoftDisc()
    {
        var tex = new Texture2D(TextureSize, TextureSize) { Name = "BlobShadow" };
        for (int y = 0; y < TextureSize; y++)
            for (int x = 0; x < TextureSize; x++)
            {
                float dx = (x + 0.5f) / TextureSize * 2f - 1f, dy = (y + 0.5f) / TextureSize * 2f - 1f;
                float k = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, MathF.Min(1f, k * 1.6f)));
            }
        tex.Apply();
        return tex;
    }
}
