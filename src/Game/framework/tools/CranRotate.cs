using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using Engine;

namespace Game;

/// <summary>
/// A level tool kept from the art pipeline: at its start it writes a 2 m cube as a Wavefront OBJ file to the
/// working directory. No scene places it, so a player's working directory never gets the file.
/// </summary>
[NotPlaced("a level-editing tool")]
public sealed class CranRotate : Behaviour
{
    public float speed;

    public const string FileName = "AAA_MYBOX.obj";

    /// <summary>Where the file goes; the working directory unless a tool says otherwise.</summary>
    public string Folder = "";

    protected override void Start()
    {
        try
        {
            File.WriteAllText(Path.Combine(Folder.Length > 0 ? Folder : Directory.GetCurrentDirectory(), FileName), CubeObj());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EditorDebugError.AnyError(GetType(), "the cube file was not written: " + e.Message, false);
        }
    }

    private static readonly ImmutableArray<(int x, int y, int z)> Vertices =
        [(1, -1, -1), (1, -1, 1), (-1, -1, 1), (-1, -1, -1), (1, 1, -1), (1, 1, 1), (-1, 1, 1), (-1, 1, -1)];

    private static readonly ImmutableArray<(int a, int b, int c)> Faces =
        [(1, 2, 3), (1, 4, 3), (2, 6, 7), (2, 3, 7), (1, 5, 8), (1, 4, 8), (5, 6, 7), (5, 8, 7), (4, 8, 7), (4, 3, 7), (1, 5, 6), (1, 2, 6)];

    /// <summary>The cube's text: one group line, eight vertex lines, twelve face lines and a closing line break.</summary>
    public static string CubeObj()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("g MyBox \n");
        foreach (var (x, y, z) in Vertices) sb.Append(string.Format(inv, "v {0} {1} {2}\n", (float)x, (float)y, (float)z));
        foreach (var (a, b, c) in Faces) sb.Append(string.Format(inv, "f {0}/{0}/{0} {1}/{1}/{1} {2}/{2}/{2}\n", a, b, c));
        sb.Append('\n');
        return sb.ToString();
    }
}
