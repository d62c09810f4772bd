using Engine;

namespace Game;

/// <summary>
/// A button that a tutorial step points at: while it is the step's button its animator plays the step's kind of
/// highlight, and its release advances the tutorial.
/// </summary>
public sealed class TutEleN : Behaviour
{
    /// <summary>The speed a highlight's real-time pauses take (while game time is stopped).</summary>
    public const float HighlightSpeed = 0.5f;

    public EventTrigger? SelfButton;
    public TutorialAnimations? AnimatedComponent;
    public SelItByOnclickN? ButtonElement;
    private readonly List<(Action Action, Action<PointerEventData> Handler)> callbacks = [];
    private bool active;

    protected override void Awake()
    {
        if (!SelfButton.IsAlive()) SelfButton = GetComponent<EventTrigger>();
        if (!AnimatedComponent.IsAlive()) AnimatedComponent = GetComponent<TutorialAnimations>();
        if (!ButtonElement.IsAlive()) ButtonElement = GetComponent<SelItByOnclickN>();
        SetForeground(false, AnimationsInCanvas.TypeAnimation.SwipeImage);
    }

    public bool IsHighlighted => active;

    public void SetForeground(bool state, AnimationsInCanvas.TypeAnimation typeAnimation)
    {
        active = state;
        var anim = AnimatedComponent;
        if (!anim.IsAlive()) return;
        // A highlight drawn beside the button is shown only while it plays.
        bool beside = anim.SceneObject != SceneObject;
        if (!state)
        {
            anim.StopAnim();
            if (beside) anim.SceneObject.SetActive(false);
            return;
        }
        // Woken before the speeds change, so its game-time waits are made from its own speeds (and one that plays when
        // shown plays the step's kind).
        anim.TA = typeAnimation;
        if (beside) anim.SceneObject.SetActive(true);
        anim.SpeedPlayAnim = anim.SpeedBetweenAnim = HighlightSpeed;
        if (!anim.Enabled) anim.Enabled = true;
        if (!anim.PlayOnEnable) anim.PlayAnim();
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
