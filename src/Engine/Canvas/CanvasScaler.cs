using System.Numerics;

namespace Engine;

/// <summary>Scales a screen-space canvas from its reference resolution to the screen.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    /// <summary>0 follows the width, 1 the height, between blends them.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>The density assumed when the platform reports none.</summary>
    public float FallbackScreenDPI { get; set; } = 96f;

    public float ComputeScale()
    {
        var r = ReferenceResolution;
        if (r.X <= 0 || r.Y <= 0) return 1f;
        float lw = MathF.Log2(Screen.Width / r.X), lh = MathF.Log2(Screen.Height / r.Y);
        return MathF.Pow(2f, MathX.LerpUnclamped(lw, lh, MathX.Clamp01(MatchWidthOrHeight)));
    }
}
