/*
 * Fills the stretch between two transforms with copies of the first one's object. Generate
 * measures Begin, works out the spacing and puts the copies under a new parent, which it keeps in
 * par. AddBeginEnd and Delete work on that parent, so they do nothing while par is null.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Lays copies of an object along the line from Begin to End, overlapping a little.</summary>
[NotPlaced("a level-editing tool")]
public sealed class EditorGenerateEnviroment : Behaviour
{
    public Transform? Begin, End;
    public bool X = true, Y, Z;
    public float PercentOverlay = 5f;
    public SceneObject? par;

    public void Generate()
    {
        if (Begin is null || !Begin || End is null || !End) return;
        var delta = End.Position - Begin.Position;
        float length = delta.Length();
        var dir = length > 0 ? delta / length : Vector3.Zero;
        var mr = Begin.SceneObject.GetComponent<MeshRenderer>();
        var bounds = mr.IsAlive() ? mr.WorldBounds.Size : Vector3.One;
        float size = X ? bounds.X : Y ? bounds.Y : Z ? bounds.Z : 1f;
        float step = size * (1f - PercentOverlay / 100f);
        par = new SceneObject("Parent");
        if (step <= 0f) return;
        // With a size of 10 and an overlay of 5 percent the step is 9.5, so a length of 95 gives
        // 10 copies, the last one at End. The small addend keeps a quotient that rounding left
        // just under a whole number from losing a copy.
        int count = (int)(length / step + 1e-4f);
        for (int i = 0; i < count; i++)
        {
            var copy = Instantiate(Begin.SceneObject, par.Transform);
            copy.Name = Begin.SceneObject.Name + "_" + i;
            copy.Transform.Position = Begin.Position + dir * step * (i + 1);
            copy.Transform.Rotation = Begin.Rotation;
        }
    }

    public void AddBeginEnd()
    {
        if (par is null || !par) return;
        if (Begin.IsAlive()) Begin.SetParent(par.Transform, true);
        if (End.IsAlive()) End.SetParent(par.Transform, true);
    }

    public void RemoveBeginEnd()
    {
        if (Begin.IsAlive()) Begin.SetParent(null, true);
        if (End.IsAlive()) End.SetParent(null, true);
    }

    public void Delete()
    {
        if (par is not null && par) DestroyImmediate(par);
    }
}
