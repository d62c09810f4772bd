using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The GPU side of <see cref="BoxInstances"/>: one vertex buffer a frame's boxes go up in, read as the lit shader's corners and per-instance pose, one pose a corner.</summary>
internal sealed unsafe class BoxDraw : IDisposable
{
    private const int FloatType = 0x1406, PositionLocation = 0, NormalLocation = 2, PoseLocation = 8;
    private uint vao, vbo;
    private int capacity;

    /// <summary>Where each stream starts in the buffer, in corners.</summary>
    public int LitFirst, UnlitFirst, ShadowFirst;

    public void Upload(BoxInstances boxes)
    {
        int total = boxes.Lit.Count + boxes.Unlit.Count + boxes.Shadows.Count;
        (LitFirst, UnlitFirst, ShadowFirst) = (0, boxes.Lit.Count, boxes.Lit.Count + boxes.Unlit.Count);
        if (total == 0) return;
        if (total > capacity)
        {
            if (vao == 0) vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            capacity = Math.Max(total, capacity * 2);
            vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(BoxVertex), true);
            int stride = sizeof(BoxVertex);
            Rlgl.SetVertexAttribute(PositionLocation, 3, FloatType, false, stride, 0);
            Rlgl.EnableVertexAttribute(PositionLocation);
            Rlgl.SetVertexAttribute(NormalLocation, 3, FloatType, false, stride, 12);
            Rlgl.EnableVertexAttribute(NormalLocation);
            for (uint c = 0; c < 4; c++)
            {
                Rlgl.SetVertexAttribute(PoseLocation + c, 4, FloatType, false, stride, 24 + (int)c * 16);
                Rlgl.EnableVertexAttribute(PoseLocation + c);
                Rlgl.SetVertexAttributeDivisor(PoseLocation + c, 0);
            }
            Rlgl.DisableVertexArray();
        }
        Put(boxes.Lit, LitFirst);
        Put(boxes.Unlit, UnlitFirst);
        Put(boxes.Shadows, ShadowFirst);
    }

    private void Put(BoxInstances.Stream s, int first)
    {
        if (s.Count == 0) return;
        fixed (BoxVertex* p = s.Items) Rlgl.UpdateVertexBuffer(vbo, p, s.Count * sizeof(BoxVertex), first * sizeof(BoxVertex));
    }

    /// <summary>Draws <paramref name="count"/> corners from <paramref name="first"/> on as triangles with the shader enabled.</summary>
    public void Draw(int first, int count)
    {
        if (count == 0 || vao == 0) return;
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(first, count);
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
    }
}
