/*
 * Keeps the mesh reference and tells the object's static renderer, if any, when it is replaced.
 */
namespace Engine;

/// <summary>Holds the mesh a renderer draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            if (Transform.staticRenderer is { } r) r.StaticLookChanged();
        }
    }
}
