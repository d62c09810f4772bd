using System.Numerics;

namespace Engine;

/// <summary>
/// The band at the foot of a textured wall laid from a texture of its own: <paramref name="Cell"/> is one cell's size in
/// metres (across, up), and the band is one cell tall. The texture is placed as the wall's own is (same cells to the texture).
/// </summary>
public readonly record struct WallBase(Texture2D Texture, Vector2 Cell);
