using System.Numerics;
using Engine;
using Game;

namespace GameMaps;

/// <summary>
/// The big map: an orthographic camera looking straight down on the map's sprites, opened centred on the player.
/// One finger drags it, two pinch-zoom it (the mouse stands in for one finger and its wheel for the pinch), and
/// the view stays inside the sprites' extent. It also gives the minimap camera its picture.
/// </summary>
public sealed class NMCtrlN : Behaviour
{
    public static NMCtrlN? I { get => WorldSingleton<NMCtrlN>.Value; set => WorldSingleton<NMCtrlN>.Value = value; }

    public SceneObject? SpritesMap;
    /// <summary>The current orthographic size over the size the scene gave the camera.</summary>
    public float mapScaleFactor = 1f;
    public Camera? mapCam;
    public Transform? transCam;
    public Camera? miniMapCam;
    /// <summary>Shows the minimap's picture (the render texture made here).</summary>
    public RawImage? miniMapMaterial;
    public float invStartCamSize = 1f;
    public float x0Limit, x1Limit, z0Limit, z1Limit;
    public float xDelta, zDelta;
    public float sizeCap = MinSize;
    public Vector3 centerCam;
    public Rect mRect;
    public Vector2 deltaPos;
    public float baseDist, currDist, baseCamSize;
    public List<int> tFingerIds = [];
    public List<Vector2> tPositions = [];
    /// <summary>The camera whose picture the full-screen map hides; it is switched off while the map shows.</summary>
    public Camera? coveredCam;

    public const float MinSize = 20f, StartSize = 250f, ZoomedSize = 100f;
    public const int MiniMapTextureSize = 256;
    /// <summary>One notch of the mouse wheel changes the size by this factor (a pinch of 1.25 times the distance).</summary>
    public const float WheelZoom = 1.25f;

    private bool coveredWasEnabled;

    protected override void Awake()
    {
        I = this;
        if (!mapCam)
        {
            EditorDebugError.ComponentIsNull(GetType(), typeof(Camera), false);
            return;
        }
        transCam = mapCam!.Transform;
        MaxSize();
        RefreshRect();
        invStartCamSize = 1f / MathF.Max(1e-4f, mapCam.OrthographicSize);
        InitMiniMap();
        mapCam.OrthographicSize = StartSize;
    }

    private void MaxSize()
    {
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = -min;
        if (SpritesMap.IsAlive())
            foreach (var r in SpritesMap.GetComponentsInChildren<SpriteRenderer>(true))
            {
                var (lo, hi) = Extent(r);
                min = Vector2.Min(min, lo);
                max = Vector2.Max(max, hi);
            }
        x0Limit = min.X; x1Limit = max.X; z0Limit = min.Y; z1Limit = max.Y;
        sizeCap = MathF.Max((z1Limit - z0Limit) * 0.5f, (x1Limit - x0Limit) / (2f * mapCam!.Aspect));
    }

    /// <summary>A sprite renderer's footprint on the ground plane (x, z).</summary>
    public static (Vector2 min, Vector2 max) Extent(SpriteRenderer r)
    {
        var sp = r.Sprite;
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = -min;
        if (sp is null) return (min, max);
        float w = sp.Rect.Width / sp.PixelsPerUnit, h = sp.Rect.Height / sp.PixelsPerUnit;
        var m = r.Transform.LocalToWorldMatrix;
        foreach (var (cx, cy) in new[] { (0f, 0f), (1f, 0f), (1f, 1f), (0f, 1f) })
        {
            var p = Vector3.Transform(new Vector3((cx - sp.Pivot.X) * w, (cy - sp.Pivot.Y) * h, 0), m);
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        return (min, max);
    }

    private void RefreshRect()
    {
        if (!mapCam) return;
        mRect = mapCam!.PixelRect;
        centerCam = new Vector3(mRect.Width * 0.5f, mRect.Height * 0.5f, 0);
    }

    private void InitMiniMap()
    {
        var rt = new RenderTexture(MiniMapTextureSize, MiniMapTextureSize) { Name = "MiniMap" };
        if (miniMapCam) miniMapCam!.TargetTexture = rt;
        if (miniMapMaterial) miniMapMaterial!.RenderTexture = rt;
    }

    /// <summary>Shows the map centred on the player, or hides it and forgets the fingers.</summary>
    public void Show(bool rly)
    {
        if (mapCam) mapCam!.Enabled = rly;
        SceneObject.SetActive(rly);
        if (coveredCam)
        {
            if (rly)
            {
                coveredWasEnabled = coveredCam!.Enabled || coveredWasEnabled;
                coveredCam.Enabled = false;
            }
            else if (coveredWasEnabled)
            {
                coveredCam!.Enabled = true;
                coveredWasEnabled = false;
            }
        }
        if (rly) MapOnPlayer();
        else PurgeMapControl();
    }

    public void MapOnPlayer()
    {
        var info = PlScrN.Info;
        if (transCam.IsAlive() && info.IsAlive() && info.TF.IsAlive())
        {
            var p = info.TF.Position;
            transCam.Position = new Vector3(p.X, transCam.Position.Y, p.Z);
        }
        Calibration();
    }

    public void PurgeMapControl()
    {
        tFingerIds.Clear();
        tPositions.Clear();
    }

    /// <summary>Keeps the size between 20 and the whole map and the view inside the map's extent.</summary>
    public void Calibration()
    {
        if (!mapCam || !transCam.IsAlive()) return;
        float size = mapCam!.OrthographicSize;
        if (size > sizeCap) size = sizeCap;
        if (size < MinSize) size = MinSize;
        mapCam.OrthographicSize = size;
        zDelta = size;
        xDelta = size * mapCam.Aspect;
        var p = transCam.Position;
        float x = x0Limit + xDelta < x1Limit - xDelta ? Math.Clamp(p.X, x0Limit + xDelta, x1Limit - xDelta) : (x0Limit + x1Limit) * 0.5f;
        float z = z0Limit + zDelta < z1Limit - zDelta ? Math.Clamp(p.Z, z0Limit + zDelta, z1Limit - zDelta) : (z0Limit + z1Limit) * 0.5f;
        transCam.Position = new Vector3(x, p.Y, z);
        mapScaleFactor = size * invStartCamSize;
    }

    /// <summary>Zooms a far view in to size 100 (used when jumping to an icon); the position is not limited again.</summary>
    public static void SizeToZoomed()
    {
        var map = I;
        if (!map.IsAlive() || !map.mapCam) return;
        if (map.mapCam!.OrthographicSize > ZoomedSize)
        {
            map.mapCam.OrthographicSize = ZoomedSize;
            map.mapScaleFactor = ZoomedSize * map.invStartCamSize;
        }
    }

    protected override void Update()
    {
        UpdateTouches();
        UpdateWheel();
    }

    /// <summary>The fingers on the map: one drags, two pinch.</summary>
    public void UpdateTouches()
    {
        if (Input.TouchCount == 0) return;
        RefreshRect();
        foreach (var t in Input.Touches)
        {
            int index = tFingerIds.IndexOf(t.FingerId);
            if (index >= 0)
            {
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) EndTouch(index);
                else UpdateMotionPoint(t.Position, index);
            }
            else if (t.Phase == TouchPhase.Began && mRect.Contains(t.Position)) StartTouch(t.FingerId, t.Position);
        }
        if (tFingerIds.Count >= 2 && mapCam)
        {
            float d = Vector2.DistanceSquared(tPositions[0], tPositions[1]);
            if (baseDist == 0f)
            {
                baseDist = d;
                baseCamSize = mapCam!.OrthographicSize;
            }
            else if (d > 0f)
            {
                currDist = d;
                mapCam!.OrthographicSize = baseCamSize * MathF.Sqrt(baseDist / d);
            }
        }
        Calibration();
    }

    /// <summary>The mouse wheel over the map stands in for the pinch: a notch up zooms in.</summary>
    private void UpdateWheel()
    {
        float wheel = Input.MouseScrollDelta;
        if (wheel == 0f || !mapCam) return;
        RefreshRect();
        if (!mRect.Contains(Input.MousePosition)) return;
        mapCam!.OrthographicSize *= MathF.Pow(WheelZoom, -wheel);
        Calibration();
    }

    public void StartTouch(int tFingerId, Vector2 tPos)
    {
        tFingerIds.Add(tFingerId);
        tPositions.Add(tPos);
    }

    public void UpdateMotionPoint(Vector2 tPos, int whatTouch)
    {
        if (tFingerIds.Count == 1 && mapCam && transCam.IsAlive())
        {
            deltaPos = tPos - tPositions[whatTouch];
            var screen = new Vector3(centerCam.X - deltaPos.X + mRect.X, centerCam.Y - deltaPos.Y + mRect.Y, 0);
            var w = mapCam!.ScreenToWorldPoint(screen);
            transCam.Position = new Vector3(w.X, transCam.Position.Y, w.Z);
        }
        tPositions[whatTouch] = tPos;
    }

    public void EndTouch(int whatTouch)
    {
        tFingerIds.RemoveAt(whatTouch);
        tPositions.RemoveAt(whatTouch);
        if (tFingerIds.Count < 2) baseDist = 0f;
        else if (whatTouch < 2 && mapCam)
        {
            baseDist = Vector2.DistanceSquared(tPositions[0], tPositions[1]);
            baseCamSize = mapCam!.OrthographicSize;
        }
    }

    public void LogTouches() { }
}
