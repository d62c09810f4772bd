using Engine;

namespace Game;

/// <summary>
/// A button that a tutorial step points at: a golden glow over it pulses on real time (so it also runs while the game
/// is paused), and its release advances the tutorial.
/// </summary>
public sealed class TutEleN : Behaviour
{
    public const float Period = 0.5f;

    public EventTrigger? SelfButton;
    public Image? Glow;
    private readonly List<(Action Action, Action<PointerEventData> Handler)> callbacks = [];
    private bool active;

    protected override void Awake()
    {
        if (!SelfButton.IsAlive()) SelfButton = GetComponent<EventTrigger>();
        SetForeground(false);
    }

    public bool IsHighlighted => active;

    public void SetForeground(bool state)
    {
        active = state;
        if (Glow.IsAlive()) Glow.SceneObject.SetActive(state);
    }

    protected override void Update()
    {
        if (!active || !Glow.IsAlive()) return;
        bool on = (int)(Clock.UnscaledTime / Period) % 2 == 0;
        var c = Glow.Color;
        Glow.Color = new Color(c.R, c.G, c.B, on ? 0.55f : 0.15f);
    }

    public void SetCallback(Action action)
    {
        if (!SelfButton.IsAlive()) SelfButton = GetComponent<EventTrigger>();
        if (!SelfButton.IsAlive()) return;
        Action<PointerEventData> h = _ => action();
        callbacks.Add((action, h));
        SelfButton.PointerUp.Add(h);
    }

    public void RemoveCallback(Action action)
    {
        if (!SelfButton.IsAlive()) return;
        for (int i = callbacks.Count - 1; i >= 0; i--)
        {
            if (callbacks[i].Action != action) continue;
            SelfButton.PointerUp.Remove(callbacks[i].Handler);
            callbacks.RemoveAt(i);
        }
    }
}
