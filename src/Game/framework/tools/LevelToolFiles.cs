using System.Text;
using Engine;

namespace Game;

/// <summary>The level tools' data files under the data folder; written by creating or truncating them.</summary>
public static class LevelToolFiles
{
    public const string RenderOnDistance = "/BorinScripts/RenderOnDistance.txt";
    public const string BoxColliderOnGo = "/BorinScripts/BoxColliderOnGo.txt";

    public static string PathOf(string file) => Application.DataPath + file;

    public static string Write(string file, string text)
    {
        var path = PathOf(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
        return path;
    }

    public static string? Read(string file)
    {
        var path = PathOf(file);
        return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
    }

    /// <summary>The render distance a mesh gets from its size: its largest local bounds maximum, at least 100 m.</summary>
    public static float DistanceOf(Mesh mesh)
    {
        var max = mesh.Bounds.Max;
        return MathF.Max(MathF.Max(max.X, max.Y), MathF.Max(max.Z, 100f));
    }
}
