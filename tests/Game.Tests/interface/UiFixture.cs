using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Interface;

/// <summary>A bare game scene: clock, pause owner, timers and a canvas, without the scene flow.</summary>
public sealed class UiFixture : IDisposable
{
    public GameRun Run { get; } = new(boot: false, freshDevices: true);
    public Canvas Canvas { get; }
    public TimCtrlN Timers { get; }

    public UiFixture()
    {
        new SceneObject("TmngrScr").AddComponent<TmngrScr>();
        new SceneObject("GameController").AddComponent<GameController>();
        Timers = new SceneObject("TimCtrlN").AddComponent<TimCtrlN>();
        Canvas = Canvas.Create("Canvas", new Vector2(1280, 720));
    }

    public Transform Root => Canvas.Transform;

    public void Frames(int n) => Run.Frames(n);

    public void Seconds(double s) => Run.Host.RunSeconds(s);

    /// <summary>Presses and releases a finger on the centre of an element, one frame each.</summary>
    public void Tap(Transform element, bool release = true)
    {
        Canvas.LayoutAll();
        var c = ((RectTransform)element).WorldRect.Center;
        Input.BeginFrame();
        Input.SetFinger(0, c);
        Run.World.Tick(1 / 60.0);
        if (!release) return;
        Input.BeginFrame();
        Input.ReleaseFinger(0);
        Run.World.Tick(1 / 60.0);
        Input.BeginFrame();
        Run.World.Tick(1 / 60.0);
    }

    public void Dispose() => Run.Dispose();
}
