using System.Numerics;

namespace SpriteGen;

/// <summary>One closed outline in design units (y down). A hole is cut from the solids it lies in.</summary>
public sealed record Contour(Vector2[] Points, bool Hole = false)
{
    public float SignedArea()
    {
        float a = 0;
        for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i++)
            a += (Points[j].X * Points[i].Y) - (Points[i].X * Points[j].Y);
        return a * 0.5f;
    }

    /// <summary>Solids wind one way and holes the other, so a nonzero fill unites solids and cuts holes.</summary>
    public Vector2[] Oriented()
    {
        bool positive = SignedArea() >= 0;
        if (positive != Hole) return Points;
        var r = (Vector2[])Points.Clone();
        Array.Reverse(r);
        return r;
    }

    public Contour AsHole() => this with { Hole = true };
}
