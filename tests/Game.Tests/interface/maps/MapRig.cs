using System.Numerics;
using Engine;
using Game.Tests.Framework;
using GameMaps;

namespace Game.Tests.Maps;

/// <summary>
/// A big map on a bare world: one map sprite of a given extent, the orthographic camera over it and the map
/// component; frames are driven with the fingers and the mouse as the devices feed them.
/// </summary>
public sealed class MapRig : IDisposable
{
    public GameRun Run { get; }
    public NMCtrlN Map { get; }
    private readonly bool ownRun;
    public Camera Cam { get; }

    /// <param name="run">a world to build in (its owner disposes it), or none for a world of its own</param>
    public MapRig(float width = 1000f, float depth = 600f, Rect? viewport = null, float startSize = 250f, GameRun? run = null)
    {
        ownRun = run is null;
        Run = run ?? new GameRun(boot: false, freshDevices: true);
        var sprites = new SceneObject("SpritesMap");
        var picture = new SceneObject("Picture");
        picture.Transform.SetParent(sprites.Transform, false);
        picture.Transform.SetPositionAndRotation(Vector3.Zero, AnimationIcon.rotIcon);
        // 100 x 60 pixels at 0.1 pixel per metre: 1000 x 600 m around the origin.
        var tex = new Texture2D(100, 60);
        picture.AddComponent<SpriteRenderer>().Sprite = new Sprite(tex, null, new Vector2(0.5f, 0.5f), 100f / width);
        picture.Transform.LocalScale = new Vector3(1f, depth / width * 100f / 60f, 1f);

        var camGo = new SceneObject("MapCamera");
        camGo.Transform.SetPositionAndRotation(new Vector3(0, 400, 0), AnimationIcon.rotIcon);
        Cam = camGo.AddComponent<Camera>();
        Cam.Orthographic = true;
        Cam.OrthographicSize = startSize;
        if (viewport is { } r) Cam.Rect = r;

        var go = new SceneObject("BigMap");
        go.SetActive(false);
        Map = go.AddComponent<NMCtrlN>();
        Map.SpritesMap = sprites;
        Map.mapCam = Cam;
        go.SetActive(true);
    }

    public float Size => Cam.OrthographicSize;
    public Vector2 CamXZ => new(Cam.Transform.Position.X, Cam.Transform.Position.Z);

    public void Frame(Action? feed = null)
    {
        Input.BeginFrame();
        feed?.Invoke();
        Run.Frames(1);
    }

    public void Dispose()
    {
        if (ownRun) Run.Dispose();
    }
}
