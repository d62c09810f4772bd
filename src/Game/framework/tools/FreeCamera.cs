using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A camera that flies over the city for a first look: W/S/A/D (or the arrows) move, Q/E go down and
/// up, Shift goes faster, the right mouse button held turns the view. Unscaled time, so pause does not stop it.
/// </summary>
public sealed class FreeCamera : Behaviour
{
    public float Speed = 30f;
    public float FastFactor = 4f;
    public float TurnSpeed = 0.25f;
    public float yaw, pitch = 15f;

    /// <summary>Set by the --free-camera option: the city puts one up when it is built.</summary>
    private static readonly WorldStatic<bool> requestedSlot = new();
    public static bool Requested { get => requestedSlot.Value; set => requestedSlot.Value = value; }
    public static FreeCamera? Current { get => WorldSingleton<FreeCamera>.Value; set => WorldSingleton<FreeCamera>.Value = value; }

    protected override void Awake() => Current = this;

    /// <summary>Puts a free camera at a pose and makes it the main camera (other cameras are switched off).</summary>
    public static FreeCamera Create(Vector3 position, float yawDeg, float pitchDeg)
    {
        foreach (var c in SceneObject.FindObjectsOfType<Camera>()) c.Enabled = false;
        var o = new SceneObject("FreeCamera") { Tag = "MainCamera" };
        o.Transform.Position = position;
        var cam = o.AddComponent<Camera>();
        cam.FarClipPlane = 2000f;
        // The maps' picture of the districts and the shop's gun stand are drawn by their own cameras, never over the city.
        cam.CullingMask &= ~((1 << MapIcons.MapLayer) | (1 << CamViewScrN.GunsCameraLayer));
        var f = o.AddComponent<FreeCamera>();
        f.yaw = yawDeg;
        f.pitch = pitchDeg;
        f.Apply();
        EngineObject.DontDestroyOnLoad(o);
        return f;
    }

    private void Apply() => Transform.Rotation = MathX.Euler(new Vector3(pitch, yaw, 0));

    protected override void LateUpdate()
    {
        float dt = World.Current?.Clock.UnscaledDeltaTime ?? 0f;
        if (Input.GetMouseButton(1))
        {
            yaw += Input.MouseDelta.X * TurnSpeed;
            pitch = Math.Clamp(pitch + Input.MouseDelta.Y * TurnSpeed, -89f, 89f);
        }
        Apply();
        var move = Vector3.Zero;
        if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow)) move += Transform.Forward;
        if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow)) move -= Transform.Forward;
        if (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow)) move += Transform.Right;
        if (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow)) move -= Transform.Right;
        if (Input.GetKey(KeyCode.E)) move += Vector3.UnitY;
        if (Input.GetKey(KeyCode.Q)) move -= Vector3.UnitY;
        float speed = Speed * (Input.GetKey(KeyCode.LeftShift) ? FastFactor : 1f);
        if (move != Vector3.Zero) Transform.Position += Vector3.Normalize(move) * speed * dt;
    }
}
