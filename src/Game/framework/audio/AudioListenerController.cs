using Engine;

namespace Game;

/// <summary>Keeps the listener on whatever the player controls (the player, or the car he drives), facing the camera's way.</summary>
public sealed class AudioListenerController : Behaviour
{
    public static AudioListenerController? I { get => WorldSingleton<AudioListenerController>.Value; set => WorldSingleton<AudioListenerController>.Value = value; }
    private Transform? tf;

    /// <summary>Overrides the followed object; unset, the listener follows <see cref="PlScrN.CurrentObjectPlayerControl"/>.</summary>
    private static readonly WorldStatic<Func<Transform?>?> targetSlot = new();
    public static Func<Transform?>? Target { get => targetSlot.Value; set => targetSlot.Value = value; }

    protected override void Awake() { tf = Transform; I = this; }

    protected override void LateUpdate()
    {
        var t = Target is not null ? Target() : PlScrN.CurrentObjectPlayerControl;
        if (!t.IsAlive() || !tf.IsAlive()) return;
        tf.Position = t.Position;
        // Left and right as the screen shows them.
        var cam = Camera.Main;
        tf.Rotation = cam.IsAlive() ? cam.Transform.Rotation : t.Rotation;
    }
}
