using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The sun's depth map of what never moves (<see cref="RenderSettings.BakedShadow"/>), drawn from above along the sun
/// once when the casters change, never per frame: the software driver can afford one extra texture read a pixel, not
/// a shadow pass of the whole city each frame. The lit shaders read it with one compare a pixel, unfiltered (the
/// software driver pays for each texel read). <see cref="WorldToMap"/> takes a world point to the map's x, y and depth in 0..1; with nothing baked
/// it sends every point to depth 0, which reads as lit.
/// </summary>
internal sealed unsafe class SunShadowMap : IDisposable
{
    public const int Size = 2048;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private const uint Texture2D = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LEqual = 0x0203,
        MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600, WrapS = 0x2802, WrapT = 0x2803, ClampToEdge = 0x812F,
        None = 0, DepthBit = 0x100;

    private static readonly delegate* unmanaged<uint, uint, int, void> texParameteri = (delegate* unmanaged<uint, uint, int, void>)Gl.Find("glTexParameteri");
    private static readonly delegate* unmanaged<uint, void> drawBuffer = (delegate* unmanaged<uint, void>)Gl.Find("glDrawBuffer");
    private static readonly delegate* unmanaged<uint, void> readBuffer = (delegate* unmanaged<uint, void>)Gl.Find("glReadBuffer");
    private static readonly delegate* unmanaged<uint, void> clear = (delegate* unmanaged<uint, void>)Gl.Find("glClear");

    private readonly GpuCache gpu;
    private Shader depth;
    private int depthMvp;
    private uint fbo, texture;
    private BakedShadow? baked;
    private int bakedVersion = -1;
    private Vector3 bakedSun;
    private uint instanceBuffer;

    public SunShadowMap(GpuCache gpu) => this.gpu = gpu;

    /// <summary>The map's depth texture (0 before the first frame or where the driver has no way to make it).</summary>
    public uint Texture => texture;

    public Matrix4x4 WorldToMap { get; private set; }

    /// <summary>True once the GL calls it needs were found and the map was made.</summary>
    public bool Ready => texture != 0;

    /// <summary>Makes the map on first use and bakes it again when the world's casters changed.</summary>
    public void Update(Vector3 sunDir)
    {
        if (texParameteri == null || drawBuffer == null || clear == null) return;
        if (texture == 0 && !Make()) return;
        var want = RenderSettings.BakedShadow;
        int version = want?.Version ?? -1;
        // The sun may come on after its casters were handed over (a scene activated at the end of its build).
        if (ReferenceEquals(want, baked) && version == bakedVersion && Vector3.DistanceSquared(sunDir, bakedSun) < 1e-8f) return;
        baked = want;
        bakedVersion = version;
        bakedSun = sunDir;
        Bake(want, sunDir);
    }

    private bool Make()
    {
        texture = Rlgl.LoadTextureDepth(Size, Size, false);
        if (texture == 0) return false;
        Rlgl.EnableTexture(texture);
        texParameteri(Texture2D, CompareMode, (int)CompareRefToTexture);
        texParameteri(Texture2D, CompareFunc, (int)LEqual);
        texParameteri(Texture2D, MinFilter, (int)Nearest);
        texParameteri(Texture2D, MagFilter, (int)Nearest);
        texParameteri(Texture2D, WrapS, (int)ClampToEdge);
        texParameteri(Texture2D, WrapT, (int)ClampToEdge);
        Rlgl.DisableTexture();
        fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(fbo);
        drawBuffer(None);
        if (readBuffer != null) readBuffer(None);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Log.Warning("The sun's shadow map could not be made; the city is drawn without its shadows");
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(texture);
            fbo = texture = 0;
            return false;
        }
        depth = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        depthMvp = Raylib.GetShaderLocation(depth, "mvp");
        return true;
    }

    private void Bake(BakedShadow? casters, Vector3 sunDir)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        // A clip rectangle left by the interface would keep most of the map undrawn.
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        clear(DepthBit);
        WorldToMap = default;
        if (casters is { Casters.Count: > 0 })
        {
            var (view, proj, depthRange) = SunMapFrame.Of(casters.Area, sunDir);
            var viewProj = view * proj;
            // Clip space to the map's 0..1 on all three axes, a little nearer the sun than the surface looked up, so a
            // surface does not shade itself between the map's texels.
            WorldToMap = viewProj * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f - DepthBias * 0.5f / depthRange);
            Draw(casters, viewProj);
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Metres along the sun by which a looked-up point is brought nearer, against self-shading.</summary>
    private const float DepthBias = 0.6f;

    private void Draw(BakedShadow casters, Matrix4x4 viewProj)
    {
        var byMesh = new Dictionary<Mesh, List<Matrix4x4>>(ReferenceEqualityComparer.Instance);
        foreach (var (mesh, world) in casters.Casters)
        {
            if (!byMesh.TryGetValue(mesh, out var list)) byMesh[mesh] = list = [];
            list.Add(world);
        }
        int total = 0;
        foreach (var l in byMesh.Values) total += l.Count;
        var all = new Matrix4x4[total];
        int at = 0;
        foreach (var l in byMesh.Values) { l.CopyTo(all, at); at += l.Count; }
        fixed (Matrix4x4* p = all)
        {
            if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
            instanceBuffer = Rlgl.LoadVertexBuffer(p, total * sizeof(Matrix4x4), false);
        }
        Rlgl.EnableShader(depth.Id);
        // GL's matrices are the transpose of these row-vector ones.
        Rlgl.SetUniformMatrix(depthMvp, Matrix4x4.Transpose(viewProj));
        // Both faces, so a box open at the bottom still shades what is under it.
        Rlgl.DisableBackfaceCulling();

        at = 0;
        foreach (var (mesh, list) in byMesh)
        {
            if (gpu.TryMesh(mesh, out var gm))
            {
                SceneRenderer.DrawInstanced(gm, instanceBuffer, at, list.Count);
            }
            at += list.Count;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        if (depth.Id != 0) Raylib.UnloadShader(depth);
    }
}

/// <summary>GL entry points raylib does not wrap, found in the system's GL library (null where it is not found).</summary>
internal static unsafe class Gl
{
    private static readonly nint lib = Load();

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var l)) return l;
        return 0;
    }

    public static void* Find(string name) => lib != 0 && NativeLibrary.TryGetExport(lib, name, out var f) ? (void*)f : null;

    private static readonly delegate* unmanaged<uint, void> enable = (delegate* unmanaged<uint, void>)Find("glEnable");
    private static readonly delegate* unmanaged<uint, void> disable = (delegate* unmanaged<uint, void>)Find("glDisable");
    private static readonly delegate* unmanaged<uint, int, uint, void> stencilFunc = (delegate* unmanaged<uint, int, uint, void>)Find("glStencilFunc");
    private static readonly delegate* unmanaged<uint, uint, uint, void> stencilOp = (delegate* unmanaged<uint, uint, uint, void>)Find("glStencilOp");

    public static void Enable(uint cap) { if (enable != null) enable(cap); }
    public static void Disable(uint cap) { if (disable != null) disable(cap); }

    public const uint StencilTest = 0x0B90, Equal = 0x0202, Keep = 0x1E00, Increment = 0x1E02;

    public static bool HasStencil => stencilFunc != null && stencilOp != null && enable != null;
    public static void StencilFunc(uint func, int reference) { if (stencilFunc != null) stencilFunc(func, reference, 0xFF); }
    public static void StencilOp(uint fail, uint depthFail, uint pass) { if (stencilOp != null) stencilOp(fail, depthFail, pass); }
}
