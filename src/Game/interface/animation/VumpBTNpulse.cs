/*
 * Scales btnPlus each frame while pulseOn is set. The callback of Buttons clears that flag and
 * schedules TimerLaunght, which sets it again; Awake and OnDestroy add and remove the callback as
 * a pair.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A plus button that pulses in size until it is pressed, then rests for four minutes of game time.</summary>
[NotPlaced("the achievements and message panels, which no screen shows")]
public sealed class VumpBTNpulse : Behaviour
{
    public Transform? btnPlus;
    public UIPointerDownUpElements? Buttons;
    public Image? spCol;
    public Color[] clrs = [];
    public bool pulseOn;
    public float minScale = 1.75f, maxScale = 1.75f;

    public const float RestSeconds = 240f;

    protected override void Awake()
    {
        if (btnPlus.IsAlive()) spCol = btnPlus.SceneObject.GetComponent<Image>();
        if (Buttons.IsAlive()) Buttons.Callback += OnClickButtons;
    }

    protected override void OnDestroy()
    {
        if (Buttons.IsAlive()) Buttons.Callback -= OnClickButtons;
    }

    protected override void Start() => pulseOn = true;

    protected override void Update()
    {
        if (pulseOn) Pulse();
    }

    public void OnClickButtons(int id, bool status)
    {
        if (!status) RepeatPulse();
    }

    public void RepeatPulse()
    {
        pulseOn = false;
        // Drops a wake-up still pending, so a second press starts the full rest again.
        CancelInvoke();
        Invoke(nameof(TimerLaunght), RestSeconds);
    }

    public void TimerLaunght() => pulseOn = true;

    public void Pulse()
    {
        if (!btnPlus.IsAlive()) return;
        // With minScale at 1.75 the size runs up to 2.5 and back, 1.875 s each way (0.75 / 0.4).
        float s = minScale + MathX.PingPong(Clock.Time * 0.4f, 0.75f);
        btnPlus.LocalScale = new Vector3(s, s, s);
    }
}
