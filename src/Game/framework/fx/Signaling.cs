/*
 * Sweeps the first two lights under its object round the vertical and lights each one only while
 * its yaw is within LimitAngleY. Awake collects and sets up the lights, and Update turns them.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A rotating beacon: its first two lights sweep round and shine over part of the turn.</summary>
public class Signaling : Behaviour
{
    public float Speed = 200f;
    public float AngleSpotLight = 60f;
    public float LimitAngleY = 150f;
    public float Range = 10f;
    public float AngleX = 25f;
    public Light[] lights = [];
    public int countLights;

    protected override void Awake()
    {
        lights = GetComponentsInChildren<Light>(true);
        countLights = lights.Length;
        // With no lights to turn, the whole object is destroyed.
        if (countLights == 0)
        {
            Destroy(SceneObject);
            return;
        }
        foreach (var l in lights)
        {
            l.SpotAngle = AngleSpotLight;
            l.Range = Range;
        }
    }

    protected override void Update()
    {
        int n = Math.Min(2, lights.Length);
        float step = Speed * Clock.DeltaTime;
        for (int i = 0; i < n; i++)
        {
            var l = lights[i];
            if (!l) continue;
            l.Transform.Rotate(Vector3.UnitY, step, Space.World);
            float yaw = l.Transform.EulerAngles.Y % 360f;
            // Brings yaw into 0 to 360 before the test: -30 becomes 330, which is past the limit
            // of 150, so the light is off.
            if (yaw < 0f) yaw += 360f;
            l.Enabled = yaw <= LimitAngleY;
        }
    }
}
