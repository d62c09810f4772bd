using System.Numerics;
using Engine;

namespace Game.Tests.Framework;

/// <summary>The real game scene driven as a player drives it: keys, fingers on the HUD, and the ad host's answers.</summary>
internal class ScenePlay : IDisposable
{
    public readonly GameRun Run;
    public readonly DesktopAdHost? Desk;

    public ScenePlay(float videoSeconds = -1f, IPurchaseStore? store = null, Action<GameRun>? before = null,
        IPreferenceStore? prefs = null, bool fullCity = false, int bootFrames = 200, bool story = false)
    {
        Run = new GameRun(prefs, fullCity: fullCity, freshDevices: true, story: story);
        if (videoSeconds >= 0f)
        {
            Desk = new DesktopAdHost(new DesktopAdSettings { VideoSeconds = videoSeconds });
            Run.World.Services.Set<IAdHost>(Desk);
        }
        if (store is not null) Run.World.Services.Set(store);
        before?.Invoke(Run);
        Run.RunToGame(bootFrames);
    }

    public HealScr Life => PlScrN.Info!.LifeControl!;
    public Transform Player => PlScrN.Info!.TF;

    public void Frame(Action? feed = null)
    {
        Input.BeginFrame();
        feed?.Invoke();
        Run.Frames(1);
    }

    public void Seconds(double s)
    {
        for (int i = 0; i < (int)Math.Ceiling(s * 60 - 1e-9); i++) Frame();
    }

    /// <summary>This many seconds in long frames (<see cref="HeadlessHost.Jump"/>), no input held.</summary>
    public void Jump(double s)
    {
        Input.BeginFrame();
        Run.Host.Jump(s);
    }

    /// <summary>This many real seconds in frames of up to half a second (<see cref="HeadlessHost.JumpReal"/>), no input held.</summary>
    public void JumpReal(double s)
    {
        Input.BeginFrame();
        Run.Host.JumpReal(s);
    }

    /// <summary>Plays frames with <paramref name="feed"/> (input) until <paramref name="what"/> holds; fails with its name.</summary>
    public int Until(string what, Func<bool> condition, double seconds, Action? feed = null) =>
        Run.Until(what, condition, seconds, () => Frame(feed));

    public void Key(KeyCode k)
    {
        Frame(() => Input.SetKey(k, true));
        Frame(() => Input.SetKey(k, false));
        Frame();
    }

    public void Tap(Transform element)
    {
        Canvas.LayoutAll();
        var c = ((RectTransform)element).WorldRect.Center;
        Frame(() => Input.SetFinger(0, c));
        Frame(() => Input.ReleaseFinger(0));
        Frame();
    }

    public void Answer(string message) => SceneObject.Find("ADSS")!.SendMessage(message);

    /// <summary>Walks the player with the W key (held) toward a point on the ground, turning the camera rig first.</summary>
    public bool WalkTo(Vector3 target, Func<bool> done, double maxSeconds = 12)
    {
        for (int i = 0; i < maxSeconds * 60; i++)
        {
            if (done()) return true;
            var rig = FreeLookCam.I!;
            var to = target - Player.Position;
            to.Y = 0;
            if (to.LengthSquared() > 0.01f)
            {
                float yaw = MathF.Atan2(to.X, to.Z);
                rig.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            }
            Frame(() => Input.SetKey(KeyCode.W, true));
        }
        Frame(() => Input.SetKey(KeyCode.W, false));
        return done();
    }

    public void Dispose() => Run.Dispose();
}
