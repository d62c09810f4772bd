using System.Numerics;
using Engine;

namespace Game;

/// <summary>The four corners of a target bracket on screen, shared by the line fight's and the hallway's markers.</summary>
public static class ScreenBracket
{
    /// <summary>Top right, top left, bottom right, bottom left of a box <paramref name="halfWidth"/> wide to each side
    /// of <paramref name="at"/> as the camera sees it, reaching <paramref name="aboveShare"/> of
    /// <paramref name="height"/> above and <paramref name="belowShare"/> below; squared to the screen's axes.</summary>
    public static void Measure(Camera cam, Vector3 at, float halfWidth, float height, float aboveShare, float belowShare, Span<Vector3> corners)
    {
        var u = Vector3.UnitY;
        var c = Vector3.Cross(at - cam.Transform.Position, u);
        var s = c.LengthSquared() > 1e-8f ? Vector3.Normalize(c) : Vector3.UnitX;
        float w = halfWidth, h = height;
        corners[0] = cam.WorldToScreenPoint(at - s * w + u * h * aboveShare);
        corners[1] = cam.WorldToScreenPoint(at + s * w + u * h * aboveShare);
        corners[2] = cam.WorldToScreenPoint(at - s * w - u * h * belowShare);
        corners[3] = cam.WorldToScreenPoint(at + s * w - u * h * belowShare);
        float right = MathF.Max(corners[0].X, corners[2].X), left = MathF.Min(corners[1].X, corners[3].X);
        float top = MathF.Max(corners[0].Y, corners[1].Y), bottom = MathF.Min(corners[2].Y, corners[3].Y);
        corners[0].X = corners[2].X = right;
        corners[1].X = corners[3].X = left;
        corners[0].Y = corners[1].Y = top;
        corners[2].Y = corners[3].Y = bottom;
    }

    /// <summary>Shows the corners with their blink running, or stops the blink and hides them.</summary>
    public static void SetBlink(RectTransform?[] markers, Behaviour?[] blinks, bool active)
    {
        for (int i = 0; i < markers.Length; i++)
        {
            var anim = i < blinks.Length ? blinks[i] : null;
            if (active)
            {
                if (markers[i].IsAlive()) markers[i]!.SceneObject.SetActive(true);
                if (anim.IsAlive()) anim!.Enabled = true;
            }
            else
            {
                if (anim.IsAlive()) anim!.Enabled = false;
                if (markers[i].IsAlive()) markers[i]!.SceneObject.SetActive(false);
            }
        }
    }
}
