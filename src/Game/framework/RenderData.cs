using System.Numerics;
using Engine;

namespace OptimizeOnDistance;

/// <summary>One culled mesh: its renderer, the state culling last set, its fixed position and squared distance.</summary>
public sealed class RenderData
{
    public MeshRenderer? Renderer;
    public byte isRenderer;
    public Vector3 StaticPosition;
    public float SqrDistance;

    /// <summary>Switches the renderer only when the state changes.</summary>
    public void Test(float x, float y, float z)
    {
        float dx = StaticPosition.X - x, dy = StaticPosition.Y - y, dz = StaticPosition.Z - z;
        float d2 = dx * dx + dy * dy + dz * dz;
        if (SqrDistance < d2)
        {
            if (isRenderer == 1) { isRenderer = 0; if (Renderer.IsAlive()) Renderer.Enabled = false; }
        }
        else if (isRenderer == 0) { isRenderer = 1; if (Renderer.IsAlive()) Renderer.Enabled = true; }
    }
}
