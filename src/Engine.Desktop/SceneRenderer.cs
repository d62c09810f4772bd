using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using EColor = Engine.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws what the render registry holds through each camera: equal meshes with equal textures go in one
/// instanced call, each instance carrying its colour in the spare row of its matrix; one lit shader with a sun,
/// ambient light and distance fog; then particles, lines, trails, sprites and text meshes.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Light is worked out per vertex (exact for flat faces, close for smooth ones) and fog per pixel, so
    // large triangles such as the ground still fog by true distance. Untextured batches use a variant with
    // no texture lookup; the software rasteriser pays for every interpolated value and texel.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 sunMatrix;
        uniform vec3 sunDir;
        uniform vec3 ambient;
        uniform vec3 camPos;
        uniform float lit;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        uniform vec4 uvTransform;
        out vec2 fragUV;
        #endif
        #ifdef WALL
        // The cell this draw lays on the wall, in metres (across, up).
        uniform vec2 wallCell;
        // The part of the wall this draw covers: from x to y metres over its foot (y past the top: up to the top).
        uniform vec2 wallPart;
        out vec3 fragLight;
        #endif
        #ifdef FOOT
        // Metres over the wall's foot (far above on the flat faces), for the shade where the wall meets the ground.
        out float fragUp;
        #endif
        out vec4 fragColor;
        // xyz: the point in the sun's map; w: the sun's light on the face over the shade's (times sunOverShade).
        out vec4 fragSun;
        out vec3 fragEye;
        void main() {
            mat4 m = instanceTransform;
            vec4 col = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec3 local = vertexPosition;
        #ifdef WALL
            // The box is squeezed to its part: a foot band and the floors over it are two draws of the same instances,
            // each reading one texture with a plain repeat, rather than one draw choosing between them at every pixel.
            vec3 size = vec3(length(m[0].xyz), length(m[1].xyz), length(m[2].xyz));
            float lo = min(wallPart.x, size.y), hi = min(wallPart.y, size.y);
            float along = vertexPosition.y + 0.5;
            float up = mix(lo, hi, along);
            local.y = up / max(size.y, 1e-4) - 0.5;
            // A cut face inside the box (the band's top, the floors' foot) is never seen.
            bool inner = (vertexNormal.y > 0.5 && hi < size.y - 1e-3) || (vertexNormal.y < -0.5 && lo > 1e-3);
        #endif
            vec4 world = m * vec4(local, 1.0);
            vec3 n = normalize(mat3(m) * vertexNormal);
            float diff = max(dot(n, -sunDir), 0.0);
            // A little light from the sky on faces turned up, so shaded sides are not flat.
            float sky = 0.5 + 0.5 * n.y;
            float skyShare = 0.75 + 0.25 * sky;
            vec3 shade = mix(vec3(1.0), ambient * skyShare, lit);
            fragColor = vec4(col.rgb * shade, col.a);
            // Pushed out along the normal so a face does not shade itself in the baked map. The sun's share rides along
            // as one number: per channel it is sunOverShade times it, which saves the rasteriser two values a pixel.
            fragSun = vec4((sunMatrix * vec4(world.xyz + n * 0.3, 1.0)).xyz, diff * lit / skyShare);
            fragEye = world.xyz - camPos;
        #ifdef WALL
            // A whole number of cells on each wall of the part, by its drawn size; each box starts the pattern at a
            // cell of its own, picked from where it stands, so neighbours do not repeat one another (the band and the
            // floors over it from the same cell).
            bool facesX = abs(vertexNormal.x) > 0.5;
            vec2 cells = max(vec2(1.0), floor(vec2(facesX ? size.z : size.x, hi - lo) / wallCell + 0.5));
            vec2 at = vec2((facesX ? vertexPosition.z : vertexPosition.x) + 0.5, along);
            vec2 shift = floor(fract(m[3].xz * vec2(0.0713, 0.0519)) * 16.0);
            fragUV = (abs(vertexNormal.y) > 0.5 ? vec2(0.0) : at * cells + shift) * uvTransform.zw + uvTransform.xy;
            fragLight = shade;
            fragColor = col;
        #ifdef FOOT
            fragUp = abs(vertexNormal.y) < 0.5 ? up : 1e6;
        #endif
        #elif defined(TEXTURED)
            fragUV = vertexTexCoord * uvTransform.zw + uvTransform.xy;
        #endif
            gl_Position = mvp * world;
        #ifdef WALL
            // Past the clip volume on one side, so the driver drops the face before it is set up.
            if (inner) gl_Position = vec4(2.0, 2.0, 2.0, 1.0);
        #endif
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        in vec4 fragSun;
        uniform sampler2DShadow sunMap;
        in vec3 fragEye;
        #ifdef TEXTURED
        in vec2 fragUV;
        uniform sampler2D texture0;
        #endif
        #ifdef WALL
        in vec3 fragLight;
        #endif
        #ifdef FOOT
        in float fragUp;
        #endif
        uniform vec3 sunOverShade;
        uniform vec3 fogColor;
        // x: 1 / (end - start), y: start / (end - start); zero when there is no fog.
        uniform vec2 fogScale;
        out vec4 finalColor;
        void main() {
            vec3 lift = vec3(1.0) + sunOverShade * (fragSun.w * texture(sunMap, fragSun.xyz));
        #ifdef WALL
            // The texture's alpha is where the wall's own colour shows; elsewhere (windows) its texels stand as they are.
            vec4 t = texture(texture0, fragUV);
            vec3 surface = mix(t.rgb, t.rgb * fragColor.rgb, t.a);
        #ifdef FOOT
            // Walls darken where they meet the ground.
            float low = 1.0 - clamp(fragUp * 0.55, 0.0, 1.0);
            lift *= 1.0 - 0.42 * low * low;
        #endif
            vec4 base = vec4(surface * fragLight * lift, fragColor.a);
        #elif defined(TEXTURED)
            vec4 base = texture(texture0, fragUV) * vec4(fragColor.rgb * lift, fragColor.a);
        #else
            vec4 base = vec4(fragColor.rgb * lift, fragColor.a);
        #endif
            float f = clamp(length(fragEye) * fogScale.x - fogScale.y, 0.0, 1.0);
            finalColor = vec4(mix(base.rgb, fogColor, f), base.a);
        }
        """;

    // The shadow a moving caster drops: its mesh flattened along the sun onto the street, darkening what the baked
    // map leaves in the sun, once a pixel.
    private const string DropVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 sunMatrix;
        uniform vec3 sunDir;
        uniform vec3 camPos;
        uniform float groundY;
        out vec3 fragSun;
        out vec3 fragEye;
        void main() {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec3 w = (m * vec4(vertexPosition, 1.0)).xyz;
            float up = max(w.y - groundY, 0.0);
            vec3 p = vec3(w.x, groundY, w.z) + vec3(sunDir.x, 0.0, sunDir.z) * (up / max(-sunDir.y, 0.2));
            fragSun = (sunMatrix * vec4(p + vec3(0.0, 0.35, 0.0), 1.0)).xyz;
            fragEye = p - camPos;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string DropFragment = """
        #version 330
        in vec3 fragSun;
        in vec3 fragEye;
        uniform sampler2DShadow sunMap;
        uniform float darkness;
        uniform vec2 fogScale;
        out vec4 finalColor;
        void main() {
            float f = clamp(length(fragEye) * fogScale.x - fogScale.y, 0.0, 1.0);
            finalColor = vec4(0.0, 0.0, 0.0, darkness * texture(sunMap, fragSun) * (1.0 - f));
        }
        """;

    /// <summary>One compiled variant of the lit shader with its uniform locations.</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int Mvp, Sun, SunColor, Ambient, Fog, FogScale, Cam, Lit, Uv, WallCell, SunMatrix, SunMap, GroundY, Darkness, WallPart, SunOverShade;
        public LitProgram(bool textured, bool wall = false, bool drop = false, bool foot = false)
        {
            string head = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (wall ? "#define WALL\n" : "") + (foot ? "#define FOOT\n" : "");
            string vs = drop ? DropVertex : VertexShader, fs = drop ? DropFragment : FragmentShader;
            Shader = Raylib.LoadShaderFromMemory(head + vs[vs.IndexOf('\n')..], head + fs[fs.IndexOf('\n')..]);
            SunMatrix = Raylib.GetShaderLocation(Shader, "sunMatrix");
            SunMap = Raylib.GetShaderLocation(Shader, "sunMap");
            GroundY = Raylib.GetShaderLocation(Shader, "groundY");
            Darkness = Raylib.GetShaderLocation(Shader, "darkness");
            WallPart = Raylib.GetShaderLocation(Shader, "wallPart");
            SunOverShade = Raylib.GetShaderLocation(Shader, "sunOverShade");
            Mvp = Raylib.GetShaderLocation(Shader, "mvp");
            Sun = Raylib.GetShaderLocation(Shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            Fog = Raylib.GetShaderLocation(Shader, "fogColor");
            FogScale = Raylib.GetShaderLocation(Shader, "fogScale");
            Cam = Raylib.GetShaderLocation(Shader, "camPos");
            Lit = Raylib.GetShaderLocation(Shader, "lit");
            Uv = Raylib.GetShaderLocation(Shader, "uvTransform");
            WallCell = Raylib.GetShaderLocation(Shader, "wallCell");
        }
    }

    private const int InstanceLocation = 8, FloatType = 0x1406;

    /// <summary>Draws <paramref name="count"/> copies of a mesh, their matrices read from the instance buffer from <paramref name="first"/> on.</summary>
    internal static void DrawInstanced(Raylib_cs.Mesh gm, uint instanceBuffer, int first, int count)
    {
        Rlgl.EnableVertexArray(gm.VaoId);
        Rlgl.EnableVertexBuffer(instanceBuffer);
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.EnableVertexAttribute(InstanceLocation + c);
            Rlgl.SetVertexAttribute(InstanceLocation + c, 4, FloatType, false, sizeof(Matrix4x4), first * sizeof(Matrix4x4) + (int)c * 16);
            Rlgl.SetVertexAttributeDivisor(InstanceLocation + c, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, gm.TriangleCount * 3, null, count);
    }
    // Fewer triangles than this are not worth a flush of their own.
    private const int MinFlushTriangles = 10000;
    private readonly GpuCache gpu;
    private readonly TextLayer text;
    // wallFoot: a wall's lowest part, darkened where it meets the ground; wall: the floors over a foot band.
    private readonly LitProgram plain, textured, wall, wallFoot, drop;
    private readonly SunShadowMap sunMap;
    private readonly List<(BatchKey key, int first, int count, bool blend)> draws = [];
    private Matrix4x4[] instanceData = new Matrix4x4[1024];
    private uint instanceBuffer;
    private int instanceCapacity;

    public int DrawCalls { get; private set; }
    public int Instances { get; private set; }

    public SceneRenderer(GpuCache gpu, TextLayer text)
    {
        this.gpu = gpu;
        this.text = text;
        isBoxes = m => boxes.BoxesOf(m) is not null;
        plain = new LitProgram(false);
        textured = new LitProgram(true);
        wall = new LitProgram(true, wall: true);
        wallFoot = new LitProgram(true, wall: true, foot: true);
        drop = new LitProgram(false, drop: true);
        sunMap = new SunShadowMap(gpu);
    }

    /// <summary>
    /// Draws every camera into the current frame: those with a render texture first (in depth order), then the screen's
    /// in depth order. What shows a render texture shows the picture its camera finished the frame before. A camera
    /// whose render texture <paramref name="shown"/> says nothing shows is not drawn. Texture mode is
    /// taken inside the frame; the frame is presented once, by the host.
    /// </summary>
    public void DrawCameras(RenderRegistry reg, int screenW, int screenH, bool toScreen, Func<Engine.RenderTexture, bool>? shown = null)
    {
        DrawCalls = 0; Instances = 0; Triangles = 0; GatherSeconds = 0;
        sunMap.Update(SunDirection());
        var cams = drawCameras;
        Camera.AllInDrawOrder(cams);
        foreach (var cam in cams)
        {
            if (cam.TargetTexture is not { } rt) continue;
            // Nothing shows it this frame (the minimap under the big map): its picture would be drawn for no one.
            if (shown is not null && !shown(rt)) continue;
            if (cam.HoldPicture && gpu.HasTarget(rt, out _)) continue;
            Raylib.BeginTextureMode(gpu.Target(rt, clears: cam.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor));
            // A render texture has no stencil, so moving shadows are left to the screen's cameras.
            DrawCamera(reg, cam, rt.Width, rt.Height, dropShadows: false);
            Raylib.EndTextureMode();
        }
        if (!toScreen) return;
        bool any = false;
        foreach (var cam in cams)
        {
            if (cam.TargetTexture is not null) continue;
            DrawCamera(reg, cam, screenW, screenH);
            any = true;
        }
        if (!any) ClearTo(ToR(RenderSettings.FogColor));
    }

    private static Vector3 SunDirection() =>
        RenderSettings.ActiveSun is { } sun ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    private bool dropShadows;

    private void DrawCamera(RenderRegistry reg, Camera cam, int targetW, int targetH, bool dropShadows = true)
    {
        this.dropShadows = dropShadows;
        var pr = cam.PixelRect;
        // The viewport in GL pixels (bottom-left origin) is the engine's pixel rect as it stands.
        int vx = (int)pr.X, vy = (int)pr.Y, vw = (int)pr.Width, vh = (int)pr.Height;
        bool full = vx == 0 && vy == 0 && vw == targetW && vh == targetH;
        if (!full) Raylib.BeginScissorMode(vx, targetH - vy - vh, vw, vh);
        Rlgl.DrawRenderBatchActive();
        if (cam.ClearFlags == CameraClearFlags.Skybox) DrawSky(cam, vx, targetH - vy - vh, vw, vh, targetW, targetH);
        else if (cam.ClearFlags == CameraClearFlags.SolidColor)
        {
            var bg = ToR(cam.BackgroundColor);
            // An opaque background is the clear itself; a see-through one blends over the frame's clear colour.
            if (bg.A == 255) ClearTo(bg);
            else
            {
                GlClear.All();
                Raylib.DrawRectangle(vx, targetH - vy - vh, vw, vh, bg);
            }
        }
        else if (cam.ClearFlags != CameraClearFlags.Nothing) GlClear.All();
        Rlgl.DrawRenderBatchActive();

        Rlgl.Viewport(vx, vy, vw, vh);
        viewport = (vx, vy, vw, vh);
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        DrawMeshes(reg, cam);
        DrawPendingSky();
        Rlgl.DisableBackfaceCulling();
        DrawSprites(reg, cam);
        DrawLines(reg, cam);
        DrawParticles(reg, cam);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, targetW, targetH);
        Rlgl.EnableBackfaceCulling();
        DrawTextMeshes(reg, cam, targetH);
        if (!full) Raylib.EndScissorMode();
    }

    /// <summary>Clears colour and depth to a colour, then restores the frame's clear colour for later cameras.</summary>
    public static void ClearTo(RColor c)
    {
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        GlClear.All();
        var f = ToR(RenderSettings.FogColor);
        Rlgl.ClearColor(f.R, f.G, f.B, f.A);
    }

    private (int x, int y, int w, int h, RColor top, RColor hor, int targetW, int targetH)? pendingSky;
    // Where the sun's disc goes on the target, if it is in front of the camera.
    private Vector2? pendingSun;
    private (int x, int y, int w, int h) viewport;

    private void DrawSky(Camera cam, int x, int y, int w, int h, int targetW, int targetH)
    {
        // The horizon's height on screen from the camera's pitch.
        var f = cam.Transform.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        var horizonPoint = cam.Transform.Position + Vector3.Normalize(flat) * 1000f;
        var s = cam.WorldToScreenPoint(horizonPoint);
        float hy = s.Z > 0 ? y + h - (s.Y - cam.PixelRect.Y) : (f.Y > 0 ? y + h : y);
        int horizon = (int)Math.Clamp(hy, y, y + h);
        var top = ToR(RenderSettings.SkyTop);
        var hor = ToR(RenderSettings.SkyHorizon);
        var below = ToR(RenderSettings.Fog ? RenderSettings.FogColor : RenderSettings.SkyHorizon);
        if (top.A == 255 && hor.A == 255 && below.A == 255)
        {
            // Opaque sky: the clear paints below the horizon; the gradient waits for the opaque meshes and
            // fills only what they left at the far plane, so the software rasteriser does not paint it twice.
            ClearTo(below);
            if (horizon > y) pendingSky = (x, y, w, horizon - y, top, hor, targetW, targetH);
            pendingSun = null;
            if (RenderSettings.ActiveSun is { } sun && sun.Direction.Y < 0)
            {
                var sp = cam.WorldToScreenPoint(cam.Transform.Position - Vector3.Normalize(sun.Direction) * 1000f);
                if (sp.Z > 0) pendingSun = new Vector2(x + sp.X - cam.PixelRect.X, y + h - (sp.Y - cam.PixelRect.Y));
            }
            return;
        }
        GlClear.All();
        if (horizon > y) Raylib.DrawRectangleGradientV(x, y, w, horizon - y, top, hor);
        if (horizon < y + h) Raylib.DrawRectangle(x, horizon, w, y + h - horizon, below);
    }

    /// <summary>The opaque sky's gradient, written without blending where the depth is still the cleared far value.</summary>
    private void DrawPendingSky()
    {
        if (pendingSky is not { } s) return;
        pendingSky = null;
        Rlgl.DrawRenderBatchActive();
        var proj = Rlgl.GetMatrixProjection();
        var view = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(0, 0, s.targetW, s.targetH);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, s.targetW, s.targetH, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthMask();
        // A fresh batch puts 2D shapes at z -1, which this projection maps to depth 1, so LEQUAL passes only
        // where nothing was drawn.
        Raylib.DrawRectangleGradientV(s.x, s.y, s.w, s.h, s.top, s.hor);
        if (pendingSun is { } sun)
        {
            // A glow a little brighter than the sky round a pale disc; both only where no mesh was drawn.
            float r = s.h > 0 ? MathF.Max(8f, s.targetH * 0.035f) : 0f;
            Raylib.DrawCircleGradient((int)sun.X, (int)sun.Y, r * 3.5f, new RColor(255, 248, 225, 255), s.hor);
            Raylib.DrawCircleV(sun, r, new RColor(255, 252, 240, 255));
            pendingSun = null;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.Viewport(viewport.x, viewport.y, viewport.w, viewport.h);
    }

    public int Triangles { get; private set; }

    /// <summary>Seconds the last frame spent gathering what its cameras draw.</summary>
    public double GatherSeconds { get; private set; }

    private readonly RenderGather gather = new();

    private void DrawMeshes(RenderRegistry reg, Camera cam)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // The boxes are laid out face by face below, so the gather hands them over whole.
        gather.KeepsWhole = BoxInstances.Enabled ? isBoxes : null;
        gather.Gather(reg, cam);
        GatherSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        var opaque = gather.OpaqueInOrder;
        var transparent = gather.TransparentInOrder;

        // Every instance of the frame goes up in one buffer; each draw points the instance attribute at its share.
        draws.Clear();
        int total = 0;
        boxes.Clear();
        boxesDrawn = false;
        var sunDir = SunDirection();
        Pack(opaque, ref total, alwaysBlend: false, cam.Transform.Position, sunDir);
        int firstTransparent = draws.Count;
        int firstGround = NearFirst(firstTransparent, cam.Transform.Position);
        Pack(transparent, ref total, alwaysBlend: true, cam.Transform.Position, sunDir);
        if (total == 0 && boxes.Boxes == 0) return;
        PackCasters(firstTransparent, ref total, cam.Transform.Position);
        if (total > 0) Upload(total);
        boxDraw.Upload(boxes);

        var sun = RenderSettings.ActiveSun;
        var sc = sun is not null ? sun.Color * sun.Intensity : new EColor(0, 0, 0);
        float plane = RenderSettings.ShadowPlane;
        float groundY = float.IsNaN(plane) ? -1e6f : plane;
        var sunMatrix = Matrix4x4.Transpose(sunMap.WorldToMap);
        int mapSlot = 1;
        if (sunMap.Ready)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(sunMap.Texture);
            Rlgl.ActiveTextureSlot(0);
        }
        var amb = RenderSettings.AmbientLight;
        var fog = RenderSettings.FogColor;
        var (fs, fe) = RenderSettings.FogRangeAt(cam.Transform.Position.Y);
        var fogScale = RenderSettings.Fog && fe > fs ? new Vector2(1f / (fe - fs), fs / (fe - fs)) : Vector2.Zero;
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        foreach (var p in (ReadOnlySpan<LitProgram>)[plain, textured, wall, wallFoot, drop])
        {
            Rlgl.EnableShader(p.Shader.Id);
            Rlgl.SetUniformMatrix(p.Mvp, mvp);
            Rlgl.SetUniformMatrix(p.SunMatrix, sunMatrix);
            Rlgl.SetUniform(p.SunMap, &mapSlot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(p.GroundY, &groundY, (int)ShaderUniformDataType.Float, 1);
            SetVec3(p.Sun, sunDir);
            SetVec3(p.SunColor, new Vector3(sc.R, sc.G, sc.B));
            SetVec3(p.Ambient, new Vector3(amb.R, amb.G, amb.B));
            SetVec3(p.SunOverShade, new Vector3(sc.R / MathF.Max(amb.R, 0.01f), sc.G / MathF.Max(amb.G, 0.01f), sc.B / MathF.Max(amb.B, 0.01f)));
            SetVec3(p.Fog, new Vector3(fog.R, fog.G, fog.B));
            SetVec3(p.Cam, cam.Transform.Position);
            Rlgl.SetUniform(p.FogScale, &fogScale, (int)ShaderUniformDataType.Vec2, 1);
        }

        // The opaque triangles go to the driver in about three parts, so its threads shade one while the next is set up.
        int opaqueTriangles = 0;
        for (int i = 0; i < firstTransparent; i++) opaqueTriangles += gpu.TryMesh(draws[i].key.Mesh, out var om) ? om.TriangleCount * draws[i].count : 0;
        int flushEvery = Math.Max(MinFlushTriangles, opaqueTriangles / 3), sinceFlush = 0, opaqueLeft = opaqueTriangles;

        LitProgram? current = null;
        bool blending = true;
        bool drops = dropShadows && !float.IsNaN(plane) && sunMap.Ready;
        for (int i = 0; i < draws.Count; i++)
        {
            var (key, first, count, blend) = draws[i];
            // The figures stand on the ground too: they go before it, with what else stands on it.
            if (i == firstGround || i == firstTransparent) DrawBoxes(ref current, ref blending);
            // The ground covers much of the picture in few triangles: what stands on it goes to the driver's threads first.
            if (i == firstGround && i < firstTransparent && sinceFlush > 0)
            {
                GlFlush.Now();
                sinceFlush = 0;
            }
            if (i == firstTransparent && drops)
            {
                DrawDropShadows(sunDir, sc, amb, fogScale);
                drops = false;
                current = null;
                blending = true;
            }
            if (i == firstTransparent)
            {
                if (pendingSky is not null)
                {
                    DrawPendingSky();
                    blending = true;
                    current = null;
                }
                Rlgl.DisableDepthMask();
            }
            if (blend != blending)
            {
                if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                blending = blend;
            }
            if (!gpu.TryMesh(key.Mesh, out var gm)) continue;
            float lit = key.Lit ? 1f : 0f;
            if (key.Texture is not null && key.WallCell != Vector2.Zero)
            {
                if (key.Base is { } b)
                {
                    // The floors over the band, then the band from its own texture with the same instances.
                    DrawWallPart(ref current, b.Cell.Y * FootShade < 1f ? wallFoot : wall, lit, key.Uv, key.Texture, key.WallCell, new Vector2(b.Cell.Y, WholeHeight), gm, first, count);
                    DrawWallPart(ref current, wallFoot, lit, key.Uv, b.Texture, b.Cell, new Vector2(0f, b.Cell.Y), gm, first, count);
                    Triangles += gm.TriangleCount * count;
                }
                else DrawWallPart(ref current, wallFoot, lit, key.Uv, key.Texture, key.WallCell, new Vector2(0f, WholeHeight), gm, first, count);
            }
            else
            {
                var p = key.Texture is null ? plain : textured;
                if (p != current) { Rlgl.EnableShader(p.Shader.Id); current = p; }
                Rlgl.SetUniform(p.Lit, &lit, (int)ShaderUniformDataType.Float, 1);
                if (key.Texture is not null)
                {
                    var uv = key.Uv;
                    Rlgl.SetUniform(p.Uv, &uv, (int)ShaderUniformDataType.Vec4, 1);
                    Rlgl.ActiveTextureSlot(0);
                    Rlgl.EnableTexture(gpu.Texture(key.Texture).Id);
                }
                DrawInstanced(gm, instanceBuffer, first, count);
                DrawCalls++;
            }
            sinceFlush += gm.TriangleCount * count;
            if (i < firstTransparent) opaqueLeft -= gm.TriangleCount * count;
            if (i < firstTransparent && sinceFlush >= flushEvery && opaqueLeft > MinFlushTriangles / 2)
            {
                GlFlush.Now();
                sinceFlush = 0;
            }
            Triangles += gm.TriangleCount * count;
            Instances += count;
        }
        DrawBoxes(ref current, ref blending);
        if (drops)
        {
            DrawDropShadows(sunDir, sc, amb, fogScale);
            blending = true;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        if (sunMap.Ready)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (!blending) Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
    }

    // Up to this height over its foot a wall is darkened where it meets the ground (the shader's 0.55 a metre).
    private const float FootShade = 0.55f;
    private const float WholeHeight = 1e6f;

    /// <summary>One part of a textured wall's instances: the cells of <paramref name="texture"/> from <paramref name="part"/>.X to .Y metres over the foot.</summary>
    private void DrawWallPart(ref LitProgram? current, LitProgram p, float lit, Vector4 uv, Engine.Texture2D texture, Vector2 cell, Vector2 part,
        Raylib_cs.Mesh gm, int first, int count)
    {
        if (p != current) { Rlgl.EnableShader(p.Shader.Id); current = p; }
        Rlgl.SetUniform(p.Lit, &lit, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(p.Uv, &uv, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(p.WallCell, &cell, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.SetUniform(p.WallPart, &part, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(gpu.Texture(texture).Id);
        DrawInstanced(gm, instanceBuffer, first, count);
        DrawCalls++;
    }

    /// <summary>
    /// Lays the opaque casters' meshes flat along the sun onto the street's plane, depth-tested so what stands on the
    /// street hides them, each pixel darkened once (the stencil, used only here, marks it), as dark as the sun's share
    /// of the street's light.
    /// </summary>
    private void DrawDropShadows(Vector3 sunDir, EColor sun, EColor ambient, Vector2 fogScale)
    {
        // Blending is on after it whatever it draws: the transparent meshes and the interface after them need it.
        Rlgl.EnableColorBlend();
        if (casterRuns.Count == 0 && boxes.Shadows.Count == 0) return;
        float sunOnStreet = MathF.Max(-sunDir.Y, 0f) * (sun.R + sun.G + sun.B);
        float ambientOnStreet = ambient.R + ambient.G + ambient.B;
        float darkness = sunOnStreet + ambientOnStreet > 0f ? sunOnStreet / (sunOnStreet + ambientOnStreet) : 0f;
        Rlgl.EnableShader(drop.Shader.Id);
        Rlgl.SetUniform(drop.Darkness, &darkness, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(drop.FogScale, &fogScale, (int)ShaderUniformDataType.Vec2, 1);
        bool stencil = Gl.HasStencil;
        if (stencil)
        {
            Gl.Enable(Gl.StencilTest);
            Gl.StencilFunc(Gl.Equal, 0);
            Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Increment);
        }
        Rlgl.DisableDepthMask();
        // Laid flat along the sun, the faces turned to it cover the whole shadow of a closed shape and come out facing
        // up the way the ground does; the others would cover it again, so they are culled.
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        foreach (var (mesh, first, count) in casterRuns)
        {
            if (!gpu.TryMesh(mesh, out var gm)) continue;
            DrawInstanced(gm, instanceBuffer, first, count);
            DrawCalls++;
        }
        if (boxes.Shadows.Count > 0)
        {
            boxDraw.Draw(boxDraw.ShadowFirst, boxes.Shadows.Count);
            DrawCalls++;
        }
        if (stencil) Gl.Disable(Gl.StencilTest);
        Rlgl.EnableDepthMask();
    }

    // The moving casters' instances again, one run a mesh: their shadows need no paint, and the variants left without
    // the faces turned from the camera are drawn whole (the sun sees other faces), each from its coarsest version (a
    // shadow on the street shows only the outline), so every level of a car's body is one draw.
    private readonly List<(Mesh Mesh, int First, int Count)> casterRuns = [];

    /// <summary>How far from the camera moving casters still lay their shadows, in metres.</summary>
    private const float DropShadowReach = 60f;

    private void PackCasters(int opaqueDraws, ref int total, Vector3 eye)
    {
        casterRuns.Clear();
        for (int i = 0; i < opaqueDraws; i++)
        {
            if (!draws[i].key.CastsShadow) continue;
            var mesh = draws[i].key.Mesh.ShadowSource;
            bool done = false;
            foreach (var run in casterRuns) done |= ReferenceEquals(run.Mesh, mesh);
            if (done) continue;
            int first = total;
            for (int j = i; j < opaqueDraws; j++)
            {
                var (key, from, count, _) = draws[j];
                if (!key.CastsShadow || !ReferenceEquals(key.Mesh.ShadowSource, mesh)) continue;
                if (instanceData.Length < total + count) Array.Resize(ref instanceData, Math.Max(instanceData.Length * 2, total + count));
                // Far off a moving shadow is a few fogged pixels: its parts are not laid down again.
                for (int k = from; k < from + count; k++)
                {
                    ref readonly var m = ref instanceData[k];
                    if (Vector3.DistanceSquared(new Vector3(m.M41, m.M42, m.M43), eye) > DropShadowReach * DropShadowReach) continue;
                    instanceData[total++] = m;
                }
            }
            if (total > first) casterRuns.Add((mesh, first, total - first));
        }
    }

    private void Pack(IReadOnlyList<(BatchKey Key, List<Matrix4x4> List)> batches, ref int total, bool alwaysBlend, Vector3 eye, Vector3 sunDir)
    {
        for (int b = 0; b < batches.Count; b++)
        {
            var (key, list) = batches[b];
            if (list.Count == 0) continue;
            if (!alwaysBlend && BoxInstances.Enabled && gather.FromMoving(list) && boxes.Take(key, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), eye, sunDir)) continue;
            if (instanceData.Length < total + list.Count) Array.Resize(ref instanceData, Math.Max(instanceData.Length * 2, total + list.Count));
            list.CopyTo(instanceData, total);
            // Opaque colour over a texture with see-through texels still needs blending (but a wall's alpha picks its colour).
            draws.Add((key, total, list.Count, alwaysBlend || (key.WallCell == Vector2.Zero && !gpu.IsOpaque(key.Texture))));
            total += list.Count;
        }
    }

    // The moving plain box meshes' faces, drawn after the other opaque batches as one draw a lighting, and one of their shadows.
    private readonly BoxInstances boxes = new();
    private readonly BoxDraw boxDraw = new();
    private readonly Func<Mesh, bool> isBoxes;
    private bool boxesDrawn;

    private void DrawBoxes(ref LitProgram? current, ref bool blending)
    {
        if (boxesDrawn) return;
        boxesDrawn = true;
        if (boxes.Lit.Count + boxes.Unlit.Count == 0) return;
        if (blending) { Rlgl.DisableColorBlend(); blending = false; }
        if (current != plain) { Rlgl.EnableShader(plain.Shader.Id); current = plain; }
        foreach (var (stream, first, lit) in (ReadOnlySpan<(BoxInstances.Stream, int, float)>)[(boxes.Lit, boxDraw.LitFirst, 1f), (boxes.Unlit, boxDraw.UnlitFirst, 0f)])
        {
            if (stream.Count == 0) continue;
            float l = lit;
            Rlgl.SetUniform(plain.Lit, &l, (int)ShaderUniformDataType.Float, 1);
            boxDraw.Draw(first, stream.Count);
            DrawCalls++;
            Triangles += stream.Count / 3;
        }
        Instances += boxes.Boxes;
    }

    private float[] nearKeys = new float[64];
    private int[] nearOrder = new int[64];
    private (BatchKey key, int first, int count, bool blend)[] nearCopy = new (BatchKey, int, int, bool)[64];

    /// <summary>Puts the opaque draws in <see cref="DrawOrder"/>: nearest first, the ground last; returns where the ground starts.</summary>
    private int NearFirst(int opaqueDraws, Vector3 eye)
    {
        if (nearKeys.Length < opaqueDraws)
        {
            int n = Math.Max(opaqueDraws, nearKeys.Length * 2);
            Array.Resize(ref nearKeys, n);
            Array.Resize(ref nearOrder, n);
            Array.Resize(ref nearCopy, n);
        }
        for (int i = 0; i < opaqueDraws; i++)
        {
            var (key, first, count, _) = draws[i];
            nearKeys[i] = DrawOrder.KeyOf(key.Mesh.Bounds, new ReadOnlySpan<Matrix4x4>(instanceData, first, count), eye);
            nearOrder[i] = i;
            nearCopy[i] = draws[i];
        }
        DrawOrder.Sort(nearOrder.AsSpan(0, opaqueDraws), nearKeys);
        int ground = opaqueDraws;
        for (int i = 0; i < opaqueDraws; i++)
        {
            draws[i] = nearCopy[nearOrder[i]];
            if (ground == opaqueDraws && nearKeys[nearOrder[i]] == DrawOrder.GroundKey) ground = i;
        }
        return ground;
    }

    private void Upload(int count)
    {
        int bytes = count * sizeof(Matrix4x4);
        fixed (Matrix4x4* p = instanceData)
        {
            if (count > instanceCapacity)
            {
                if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
                instanceCapacity = instanceData.Length;
                instanceBuffer = Rlgl.LoadVertexBuffer(p, instanceCapacity * sizeof(Matrix4x4), true);
            }
            else Rlgl.UpdateVertexBuffer(instanceBuffer, p, bytes, 0);
        }
    }

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static (Vector3 right, Vector3 up) Billboard(Camera cam) => (cam.Transform.Right, cam.Transform.Up);

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor col, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    private void DrawParticles(RenderRegistry reg, Camera cam)
    {
        var (right, up) = Billboard(cam);
        Rlgl.DisableDepthMask();
        foreach (var ps in reg.Particles)
        {
            if (!ps.IsVisible || !cam.Draws(ps.SceneObject.Layer)) continue;
            if (ps.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(gpu.Texture(ps.Texture ?? SoftDot).Id);
            foreach (ref readonly var p in ps.Particles)
            {
                var (c, size) = ps.Look(p);
                var r = right * size * 0.5f; var u = up * size * 0.5f;
                Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u, ToR(c));
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            if (ps.Additive) Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
    }

    [ProcessWide("the particles' dot, made once for the process's one window")] private static Engine.Texture2D? softDot;
    private static Engine.Texture2D SoftDot
    {
        get
        {
            if (softDot is not null) return softDot;
            var t = new Engine.Texture2D(32, 32) { Name = "SoftDot" };
            for (int y = 0; y < 32; y++)
                for (int x = 0; x < 32; x++)
                {
                    float d = Vector2.Distance(new(x + 0.5f, y + 0.5f), new(16, 16)) / 16f;
                    t.SetPixel(x, y, new EColor(1, 1, 1, MathX.Clamp01(1 - d * d)));
                }
            t.Apply();
            return softDot = t;
        }
    }

    private void DrawLines(RenderRegistry reg, Camera cam)
    {
        var eye = cam.Transform.Position;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(gpu.White.Id);
        foreach (var l in reg.Lines)
        {
            if (!l.IsVisible || !cam.Draws(l.SceneObject.Layer)) continue;
            var pts = l.WorldPoints().ToList();
            if (l.Loop && pts.Count > 2) pts.Add(pts[0]);
            Strip(pts, i => MathX.LerpUnclamped(l.StartWidth, l.EndWidth, i / (float)(pts.Count - 1)),
                i => EColor.Lerp(l.StartColor, l.EndColor, i / (float)(pts.Count - 1)), eye);
        }
        foreach (var t in reg.Trails)
        {
            if (!t.IsVisible || !cam.Draws(t.SceneObject.Layer)) continue;
            var pts = t.Points.Select(p => p.Position).ToList();
            var ages = t.Points.Select(p => MathX.Clamp01((t.Age - p.Born) / MathF.Max(1e-3f, t.Time))).ToList();
            Strip(pts, i => MathX.LerpUnclamped(t.StartWidth, t.EndWidth, ages[i]), i => EColor.Lerp(t.StartColor, t.EndColor, ages[i]), eye);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Strip(List<Vector3> pts, Func<int, float> width, Func<int, EColor> color, Vector3 eye)
    {
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            var dir = b - a;
            if (dir.LengthSquared() < 1e-10f) continue;
            var side = Vector3.Cross(Vector3.Normalize(dir), Vector3.Normalize(eye - a));
            if (side.LengthSquared() < 1e-8f) continue;
            side = Vector3.Normalize(side);
            var wa = side * width(i) * 0.5f; var wb = side * width(i + 1) * 0.5f;
            var ca = ToR(color(i));
            Quad(a - wa, b - wb, b + wb, a + wa, ca);
        }
    }

    private readonly List<Camera> drawCameras = [];
    private readonly List<SpriteRenderer> drawSprites = [];

    private void DrawSprites(RenderRegistry reg, Camera cam)
    {
        // Stable by sorting order, in a reused list.
        var sorted = drawSprites;
        sorted.Clear();
        foreach (var s in reg.Sprites)
        {
            int i = sorted.Count;
            while (i > 0 && sorted[i - 1].SortingOrder > s.SortingOrder) i--;
            sorted.Insert(i, s);
        }
        foreach (var s in sorted)
        {
            if (!s.IsVisible || s.Sprite is null || !cam.Draws(s.SceneObject.Layer)) continue;
            var sp = s.Sprite;
            var tex = gpu.Texture(sp.Texture);
            float w = sp.Rect.Width / sp.PixelsPerUnit, h = sp.Rect.Height / sp.PixelsPerUnit;
            var m = s.Transform.LocalToWorldMatrix;
            Vector3 P(float x, float y) => Vector3.Transform(new Vector3((x - sp.Pivot.X) * w, (y - sp.Pivot.Y) * h, 0), m);
            float u0 = sp.Rect.X / sp.Texture.Width, u1 = sp.Rect.XMax / sp.Texture.Width;
            float v0 = 1 - sp.Rect.YMax / sp.Texture.Height, v1 = 1 - sp.Rect.Y / sp.Texture.Height;
            if (s.FlipX) (u0, u1) = (u1, u0);
            if (s.FlipY) (v0, v1) = (v1, v0);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(tex.Id);
            Quad(P(0, 0), P(1, 0), P(1, 1), P(0, 1), ToR(s.Color), u0, v0, u1, v1);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void DrawTextMeshes(RenderRegistry reg, Camera cam, int targetH)
    {
        foreach (var t in reg.Texts)
        {
            if (!t.IsVisible || !cam.Draws(t.SceneObject.Layer)) continue;
            var s = cam.WorldToScreenPoint(t.Transform.Position);
            if (s.Z <= cam.NearClipPlane) continue;
            var above = cam.WorldToScreenPoint(t.Transform.Position + cam.Transform.Up * t.CharacterSize);
            float size = MathF.Abs(above.Y - s.Y);
            if (size < 4f) continue;
            var box = new Rectangle(s.X - 2000, targetH - s.Y - size * 0.6f, 4000, size * 1.2f);
            text.DrawInRect(t.Text, box, size, TextAnchor.MiddleCenter, ToR(t.Color), shadow: true);
        }
    }

    public static RColor ToR(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(plain.Shader);
        Raylib.UnloadShader(textured.Shader);
        Raylib.UnloadShader(wall.Shader);
        Raylib.UnloadShader(wallFoot.Shader);
        Raylib.UnloadShader(drop.Shader);
        sunMap.Dispose();
        boxDraw.Dispose();
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
    }
}
