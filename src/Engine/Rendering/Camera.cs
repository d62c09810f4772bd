using System.Numerics;

namespace Engine;

/// <summary>
/// A view of the world. Camera space looks along +Z with +Y up and +X right; screen points are pixels
/// from the bottom-left corner of the target, with z the distance along the camera's forward.
/// </summary>
public sealed class Camera : Component
{
    public bool Enabled { get; set; } = true;
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Bit per layer drawn.</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Lower depth draws first.</summary>
    public float Depth { get; set; }
    /// <summary>The viewport, normalised 0..1 from the bottom-left of the target.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>
    /// A camera with a render texture skips drawing while this is set; whatever shows the texture keeps its last
    /// picture. For views that change slowly, redrawn only every few frames.
    /// </summary>
    public bool HoldPicture { get; set; }

    public bool IsVisible => Enabled && !destroyed && SceneObject.ActiveInHierarchy;

    public bool Draws(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth.</summary>
    public static Camera? Main
    {
        get
        {
            var reg = RenderRegistry.Current;
            if (reg is null) return null;
            Camera? best = null;
            foreach (var c in reg.Cameras)
                if (c.IsVisible && c.CompareTag("MainCamera") && (best is null || c.Depth < best.Depth)) best = c;
            return best;
        }
    }

    /// <summary>Enabled cameras in drawing order.</summary>
    public static List<Camera> AllInDrawOrder()
    {
        var list = new List<Camera>();
        AllInDrawOrder(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the enabled cameras in drawing order, without garbage.</summary>
    public static void AllInDrawOrder(List<Camera> into)
    {
        into.Clear();
        var reg = RenderRegistry.Current;
        if (reg is null) return;
        foreach (var c in reg.Cameras)
        {
            if (!c.IsVisible) continue;
            // Stable by depth: equal depths keep registration order.
            int i = into.Count;
            while (i > 0 && into[i - 1].Depth > c.Depth) i--;
            into.Insert(i, c);
        }
    }

    internal override void EngineEnable() => RenderRegistry.Add(r => r.Cameras, this);
    internal override void EngineDisable() => RenderRegistry.Remove(r => r.Cameras, this);

    /// <summary>The full target in pixels (the screen or the render texture).</summary>
    public Vector2 TargetSize => TargetTexture is { } t ? new(t.Width, t.Height) : new(Screen.Width, Screen.Height);

    /// <summary>The viewport in target pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var s = TargetSize;
            var r = Rect;
            float x0 = MathX.Clamp01(r.X), y0 = MathX.Clamp01(r.Y);
            float x1 = MathX.Clamp01(r.X + r.Width), y1 = MathX.Clamp01(r.Y + r.Height);
            return new Rect(x0 * s.X, y0 * s.Y, MathF.Max(1f, (x1 - x0) * s.X), MathF.Max(1f, (y1 - y0) * s.Y));
        }
    }

    public float Aspect { get { var p = PixelRect; return p.Width / p.Height; } }

    /// <summary>World to camera space (no scale).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space (row vectors; x, y, z in -1..1 after the divide; w = depth for perspective).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = MathF.Max(1e-4f, NearClipPlane), f = MathF.Max(n + 1e-3f, FarClipPlane);
            float a = Aspect;
            if (Orthographic)
            {
                float h = MathF.Max(1e-4f, OrthographicSize);
                return new Matrix4x4(
                    1f / (h * a), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = 1f / MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179f) * 0.5f * MathX.Deg2Rad);
            return new Matrix4x4(
                t / a, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjection => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>A world point to screen pixels (bottom-left origin) and its depth along the forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var p = PixelRect;
        return new Vector3(p.X + v.X * p.Width, p.Y + v.Y * p.Height, v.Z);
    }

    /// <summary>A world point to viewport coordinates (0..1 inside) and its depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(c, 1), ProjectionMatrix);
        float w = Orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, c.Z);
    }

    /// <summary>A screen point (pixels, z = distance along the forward) back to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = PixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - p.X) / p.Width, (screen.Y - p.Y) / p.Height, screen.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewportToCamera(new Vector2(viewport.X, viewport.Y), viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    private Vector3 ViewportToCamera(Vector2 vp, float depth)
    {
        float nx = vp.X * 2f - 1f, ny = vp.Y * 2f - 1f;
        if (Orthographic)
        {
            float h = OrthographicSize;
            return new Vector3(nx * h * Aspect, ny * h, depth);
        }
        float t = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        return new Vector3(nx * t * Aspect * depth, ny * t * depth, depth);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var p = PixelRect;
        return ViewportPointToRay(new Vector2((screen.X - p.X) / p.Width, (screen.Y - p.Y) / p.Height));
    }

    public Ray ViewportPointToRay(Vector2 vp)
    {
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var o = ViewportToCamera(vp, NearClipPlane);
            return new Ray(Transform.Position + Vector3.Transform(o, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        var d = ViewportToCamera(vp, 1f);
        var origin = Transform.Position + Vector3.Transform(d * NearClipPlane, rot);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(d, rot)));
    }

    /// <summary>Whether a world box may be seen (conservative test against the six planes).</summary>
    public bool MaySee(Bounds b) => new Frustum(ViewProjection).MaySee(b);
}
