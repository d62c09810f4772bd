namespace Engine;

/// <summary>
/// Tyre force against slip: rises linearly to the extremum, falls to the asymptote, then stays.
/// Slip is a ratio (forward) or the tangent of the slip angle (sideways).
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float v;
        if (slip <= ExtremumSlip) v = ExtremumSlip > 0f ? slip / ExtremumSlip * ExtremumValue : ExtremumValue;
        else if (slip < AsymptoteSlip)
        {
            float t = (slip - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            t = t * t * (3f - 2f * t);
            v = ExtremumValue + (AsymptoteValue - ExtremumValue) * t;
        }
        else v = AsymptoteValue;
        return v * Stiffness;
    }

    /// <summary>The slip the curve needs to give this force factor while gripping.</summary>
    internal readonly float SlipFor(float factor)
    {
        float peak = ExtremumValue * Stiffness;
        return peak > 0f ? MathF.Abs(factor) / peak * ExtremumSlip : 0f;
    }
}
