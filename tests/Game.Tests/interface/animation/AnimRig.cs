using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Animation;

/// <summary>Interface images on a bare world at 60 frames a second, with the game's pause owner.</summary>
public sealed class AnimRig : IDisposable
{
    public GameRun Run { get; } = new(boot: false);
    public Canvas Canvas { get; }

    public AnimRig()
    {
        new SceneObject("TmngrScr").AddComponent<TmngrScr>();
        new SceneObject("GameController").AddComponent<GameController>();
        Canvas = Canvas.Create("Canvas", new Vector2(1280, 720));
    }

    public Image Image(string name = "Image", Color? color = null)
    {
        var img = UiBuild.Image(UiBuild.Rect(name, Canvas.Transform, new(0.5f, 0.5f), Vector2.Zero, new(40, 40)), color ?? Color.White, false);
        return img;
    }

    /// <summary>An animator added to an inactive object, set up, then woken.</summary>
    public T Add<T>(SceneObject on, Action<T> setup) where T : Behaviour, new()
    {
        bool was = on.ActiveSelf;
        on.SetActive(false);
        var a = on.AddComponent<T>();
        setup(a);
        on.SetActive(was);
        return a;
    }

    public void Seconds(double s) => Run.Host.RunSeconds(s);
    public void Frames(int n) => Run.Frames(n);

    public static Sprite Frame(string name) => SpriteData.Plain(name, Color.White);

    public void Dispose() => Run.Dispose();
}
