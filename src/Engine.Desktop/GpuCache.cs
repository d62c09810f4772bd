using System.Runtime.CompilerServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>GPU copies of engine meshes and textures, re-uploaded when their version changes.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private sealed class MeshEntry { public Raylib_cs.Mesh Gpu; public int Version; public bool Valid; }
    private sealed class TexEntry { public Raylib_cs.Texture2D Gpu; public int Version; public bool Opaque; public ulong EmptyCells; public (float inner, float outer) Band; }
    /// <summary>
    /// A render texture's two GPU targets: the camera draws into one while what shows it samples the other, drawn the
    /// frame before and long finished. Sampling the one being drawn would make the driver wait for its shading in the
    /// middle of the frame. Each remembers the frame its picture was drawn in (-1 never).
    /// </summary>
    private sealed class RtEntry
    {
        public RenderTexture2D Drawing, Shown;
        public bool HasShown;
        public long DrawingAt = -1, ShownAt = -1;
        /// <summary>The shown picture copied into a plain texture at the start of a frame, and the frame it was drawn in.</summary>
        public uint Copy;
        public long CopiedAt = -1;
    }

    private long frame;

    private readonly ConditionalWeakTable<Engine.Mesh, MeshEntry> meshes = new();
    private readonly List<MeshEntry> allMeshes = [];
    private readonly ConditionalWeakTable<Engine.Texture2D, TexEntry> textures = new();
    private readonly List<TexEntry> allTextures = [];
    private readonly ConditionalWeakTable<Engine.RenderTexture, RtEntry> targets = new();
    private readonly List<RtEntry> allTargets = [];
    public Raylib_cs.Texture2D White { get; }

    public GpuCache()
    {
        var img = Raylib.GenImageColor(2, 2, RColor.White);
        White = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>The uploaded mesh, or false when it cannot be drawn (empty, or too many vertices for 16-bit indices).</summary>
    public bool TryMesh(Engine.Mesh m, out Raylib_cs.Mesh gpu)
    {
        if (!meshes.TryGetValue(m, out var e))
        {
            e = new MeshEntry { Version = int.MinValue };
            meshes.Add(m, e);
            allMeshes.Add(e);
        }
        if (e.Version != m.Version)
        {
            if (e.Valid) { Raylib.UnloadMesh(e.Gpu); e.Valid = false; }
            e.Version = m.Version;
            if (m.Vertices.Length > 0 && m.Vertices.Length <= 65535 && m.Triangles.Length >= 3)
            {
                e.Gpu = Upload(m);
                e.Valid = true;
            }
            else if (m.Vertices.Length > 65535) Log.Warning($"Mesh '{m.Name}' has too many vertices to draw ({m.Vertices.Length})");
        }
        gpu = e.Gpu;
        return e.Valid;
    }

    private static Raylib_cs.Mesh Upload(Engine.Mesh m)
    {
        int vc = m.Vertices.Length;
        int tc = m.Triangles.Length / 3;
        var g = new Raylib_cs.Mesh(vc, tc);
        g.AllocVertices(); g.AllocNormals(); g.AllocTexCoords(); g.AllocIndices();
        var v = g.VerticesAs<float>(); var n = g.NormalsAs<float>(); var uv = g.TexCoordsAs<float>();
        for (int i = 0; i < vc; i++)
        {
            var p = m.Vertices[i];
            v[i * 3] = p.X; v[i * 3 + 1] = p.Y; v[i * 3 + 2] = p.Z;
            var nn = i < m.Normals.Length ? m.Normals[i] : System.Numerics.Vector3.UnitY;
            n[i * 3] = nn.X; n[i * 3 + 1] = nn.Y; n[i * 3 + 2] = nn.Z;
            var t = i < m.UV.Length ? m.UV[i] : System.Numerics.Vector2.Zero;
            uv[i * 2] = t.X; uv[i * 2 + 1] = 1f - t.Y;
        }
        if (m.Colors.Length == vc)
        {
            g.AllocColors();
            var c = g.ColorsAs<byte>();
            for (int i = 0; i < vc; i++)
            {
                var (r, gg, b, a) = m.Colors[i].ToBytes();
                c[i * 4] = r; c[i * 4 + 1] = gg; c[i * 4 + 2] = b; c[i * 4 + 3] = a;
            }
        }
        var idx = g.IndicesAs<ushort>();
        // The engine's frame is left-handed: seen through the GL projection the winding flips, so it is reversed here.
        for (int i = 0; i < tc; i++)
        {
            idx[i * 3] = (ushort)Math.Clamp(m.Triangles[i * 3], 0, vc - 1);
            idx[i * 3 + 1] = (ushort)Math.Clamp(m.Triangles[i * 3 + 2], 0, vc - 1);
            idx[i * 3 + 2] = (ushort)Math.Clamp(m.Triangles[i * 3 + 1], 0, vc - 1);
        }
        Raylib.UploadMesh(ref g, false);
        // Drawing reads the buffers on the GPU side only; the CPU arrays would be a second copy of every mesh.
        Raylib.MemFree(g.Vertices); g.Vertices = null;
        Raylib.MemFree(g.Normals); g.Normals = null;
        Raylib.MemFree(g.TexCoords); g.TexCoords = null;
        Raylib.MemFree(g.Indices); g.Indices = null;
        if (g.Colors != null) { Raylib.MemFree(g.Colors); g.Colors = null; }
        return g;
    }

    public Raylib_cs.Texture2D Texture(Engine.Texture2D? t)
    {
        if (t is null) return White;
        if (!textures.TryGetValue(t, out var e))
        {
            e = new TexEntry { Version = int.MinValue };
            textures.Add(t, e);
            allTextures.Add(e);
        }
        if (e.Version != t.Version && !t.Released)
        {
            var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(t.Pixels.AsSpan());
            bool opaque = true;
            for (int i = 3; i < bytes.Length; i += 4) opaque &= bytes[i] == 255;
            e.Opaque = opaque;
            e.EmptyCells = opaque ? 0 : TextureCells.EmptyMask(t.Pixels, t.Width, t.Height, t.Mipmaps);
            e.Band = opaque ? default : TextureCells.Band(t.Pixels, t.Width, t.Height, t.Mipmaps);
            // A mipmapped picture goes up with its smaller levels, built on the CPU (see MipChain), whether new or changed.
            if (e.Version == int.MinValue || e.Gpu.Width != t.Width || t.Mipmaps)
            {
                if (e.Version != int.MinValue) Raylib.UnloadTexture(e.Gpu);
                var chain = t.Mipmaps ? MipChain.Build(t.Pixels, t.Width, t.Height) : t.Pixels;
                fixed (Rgba32* p = chain)
                {
                    var img = new Raylib_cs.Image
                    {
                        Data = p, Width = t.Width, Height = t.Height, Format = PixelFormat.UncompressedR8G8B8A8,
                        Mipmaps = t.Mipmaps ? MipChain.Levels(t.Width, t.Height) : 1,
                    };
                    e.Gpu = Raylib.LoadTextureFromImage(img);
                }
                Raylib.SetTextureFilter(e.Gpu, TextureFilter.Bilinear);
            }
            else
            {
                fixed (byte* p = bytes) Raylib.UpdateTexture(e.Gpu, p);
            }
            e.Version = t.Version;
            t.ReleasePixels();
        }
        return e.Gpu;
    }

    /// <summary>The texture's fully see-through cells (<see cref="TextureCells.EmptyMask"/>) as last uploaded.</summary>
    /// <summary>The band around the centre that holds every shown texel (<see cref="TextureCells.Band"/>).</summary>
    public (float inner, float outer) Band(Engine.Texture2D t)
    {
        Texture(t);
        return textures.TryGetValue(t, out var e) ? e.Band : default;
    }

    public ulong EmptyCells(Engine.Texture2D t)
    {
        Texture(t);
        return textures.TryGetValue(t, out var e) ? e.EmptyCells : 0;
    }

    /// <summary>Whether every texel of the texture is fully opaque (no texture counts as opaque).</summary>
    public bool IsOpaque(Engine.Texture2D? t)
    {
        if (t is null) return true;
        Texture(t);
        return textures.TryGetValue(t, out var e) && e.Opaque;
    }

    /// <summary>
    /// The target a camera draws this frame's picture of the render texture into. A camera that does not clear draws
    /// over the picture shown, which then shows in the frame it is drawn.
    /// </summary>
    public RenderTexture2D Target(Engine.RenderTexture rt, bool clears)
    {
        if (!targets.TryGetValue(rt, out var e))
        {
            e = new RtEntry { Drawing = Raylib.LoadRenderTexture(rt.Width, rt.Height) };
            targets.Add(rt, e);
            allTargets.Add(e);
        }
        if (!clears && e.HasShown) { e.ShownAt = frame; return e.Shown; }
        e.DrawingAt = frame;
        return e.Drawing;
    }

    /// <summary>
    /// What shows the render texture: while its camera draws every frame, the picture finished the frame before;
    /// otherwise the latest picture (this frame's when its camera starts drawing again, so nothing old shows).
    /// </summary>
    private const int HeldFrames = 4;

    public bool HasTarget(Engine.RenderTexture rt, out RenderTexture2D gpu)
    {
        if (!targets.TryGetValue(rt, out var e)) { gpu = default; return false; }
        gpu = ShowsShown(e) ? e.Shown : e.Drawing;
        return true;
    }

    // A camera that holds its picture a few frames (Camera.HoldPicture) is steady too: showing the picture it draws
    // in the same frame would make the driver finish that drawing before the canvas can go on.
    private bool ShowsShown(RtEntry e) =>
        (e.HasShown && e.DrawingAt == frame && e.ShownAt >= frame - HeldFrames) || (e.HasShown && e.ShownAt > e.DrawingAt);

    /// <summary>
    /// The texture that shows the render texture's picture (see <see cref="HasTarget"/>): a finished picture from its
    /// copy when the frame began with it. The software driver holds a drawn target as written by its last scenes for
    /// a while after they are done, and sampling it then hands the frame's scene over part way (and, with its scenes
    /// all in use, waits for one): a plain texture filled between frames is only read.
    /// </summary>
    public bool PictureOf(Engine.RenderTexture rt, out uint texture)
    {
        if (!targets.TryGetValue(rt, out var e)) { texture = 0; return false; }
        bool shown = ShowsShown(e);
        texture = shown && e.Copy != 0 && e.CopiedAt == e.ShownAt && e.ShownAt < frame ? e.Copy : shown ? e.Shown.Texture.Id : e.Drawing.Texture.Id;
        return true;
    }

    /// <summary>
    /// Starts a frame: each render texture's picture finished since it was last copied goes into its plain texture. The
    /// frame before was shown, so the driver has nothing in hand and the copy waits for nothing.
    /// </summary>
    public void BeginFrame()
    {
        foreach (var e in allTargets)
        {
            if (!e.HasShown || e.ShownAt < 0 || e.ShownAt == e.CopiedAt) continue;
            var tex = e.Shown.Texture;
            if (e.Copy == 0) e.Copy = Rlgl.LoadTexture(null, tex.Width, tex.Height, tex.Format, 1);
            void* pixels = Rlgl.ReadTexturePixels(tex.Id, tex.Width, tex.Height, tex.Format);
            if (pixels == null) continue;
            Rlgl.UpdateTexture(e.Copy, 0, 0, tex.Width, tex.Height, tex.Format, pixels);
            Raylib.MemFree(pixels);
            e.CopiedAt = e.ShownAt;
        }
    }

    /// <summary>Ends the frame: each render texture drawn in it is shown next frame, and its other target drawn.</summary>
    public void EndFrame()
    {
        foreach (var e in allTargets)
        {
            if (e.DrawingAt != frame) continue;
            if (!e.HasShown)
            {
                e.Shown = e.Drawing;
                e.Drawing = Raylib.LoadRenderTexture(e.Shown.Texture.Width, e.Shown.Texture.Height);
                e.HasShown = true;
            }
            else (e.Shown, e.Drawing) = (e.Drawing, e.Shown);
            (e.ShownAt, e.DrawingAt) = (e.DrawingAt, e.ShownAt);
        }
        frame++;
    }

    public void Dispose()
    {
        foreach (var e in allMeshes) if (e.Valid) Raylib.UnloadMesh(e.Gpu);
        foreach (var e in allTextures) if (e.Version != int.MinValue) Raylib.UnloadTexture(e.Gpu);
        foreach (var e in allTargets)
        {
            Raylib.UnloadRenderTexture(e.Drawing);
            if (e.HasShown) Raylib.UnloadRenderTexture(e.Shown);
            if (e.Copy != 0) Rlgl.UnloadTexture(e.Copy);
        }
        Raylib.UnloadTexture(White);
    }
}
