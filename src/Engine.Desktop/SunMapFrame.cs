using System.Numerics;

namespace Engine.Desktop;

/// <summary>Where the sun's depth map looks from: the world to the map's view, its orthographic box, and the depth it spans in metres.</summary>
public static class SunMapFrame
{
    /// <summary>A view down the sun and an orthographic box round the area seen that way.</summary>
    public static (Matrix4x4 View, Matrix4x4 Proj, float DepthRange) Of(Bounds area, Vector3 sunDir)
    {
        var f = Vector3.Normalize(sunDir);
        var centre = area.Center;
        float reach = area.Extents.Length() + 10f;
        // The map's rows follow the world's x and its columns the world's z, each seen down the sun (a sheared frame,
        // not a turned one): the edges of the city's boxes along either axis then fall along the texels and their
        // shadows are straight, where a turned frame steps them into stairs. Only the shadows of upright edges run
        // across the texels.
        var across = Vector3.Cross(Vector3.UnitZ, f);
        var along = Vector3.Cross(Vector3.UnitX, f);
        if (across.LengthSquared() < 1e-4f || along.LengthSquared() < 1e-4f || Vector3.Cross(across, along).LengthSquared() < 1e-6f)
        {
            across = Vector3.Cross(Vector3.UnitY, f);
            if (across.LengthSquared() < 1e-4f) across = Vector3.UnitX;
            along = Vector3.Cross(across, f);
        }
        across = Vector3.Normalize(across);
        along = Vector3.Normalize(along);
        var basis = new Matrix4x4(across.X, along.X, -f.X, 0f, across.Y, along.Y, -f.Y, 0f, across.Z, along.Z, -f.Z, 0f, 0f, 0f, 0f, 1f);
        var view = Matrix4x4.CreateTranslation(-(centre - f * reach)) * basis;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var a = area.Min; var b = area.Max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
            var p = Vector3.Transform(corner, view);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // The view looks down -z: near and far are the negated z range.
        float near = -max.Z - 1f, far = -min.Z + 1f;
        var proj = Matrix4x4.CreateOrthographicOffCenter(min.X, max.X, min.Y, max.Y, near, far);
        return (view, proj, far - near);
    }
}
