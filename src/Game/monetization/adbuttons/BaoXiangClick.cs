/*
 * Adds up game time from its start and closes the popup once 5 s have gathered, whether or not a
 * bar is assigned. Closing runs ue, then act, and only then destroys the object.
 */
using Engine;

namespace Game;

/// <summary>A timed chest popup: its bar drains on game time and it closes itself after 5 s.</summary>
[NotPlaced("no screen of this edition carries the chest popup")]
public sealed class BaoXiangClick : Behaviour
{
    public const float CloseAfter = 5f;

    public Slider? m_slider;
    public float valueReduceRate = 0.5f;
    public ActionList ue = new();
    public Action? act;
    public Animator? anim;
    public float noClickTime;
    public bool autoClose;

    protected override void Start()
    {
        anim = SceneObject.GetComponentInChildren<Animator>(true);
        // Set here, so a value given before Start is overwritten.
        autoClose = true;
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        // At the default rate the bar loses 0.5 a second, 2.5 over the 5 s.
        if (m_slider.IsAlive()) m_slider!.Value -= dt * valueReduceRate;
        noClickTime += dt;
        if (noClickTime >= CloseAfter && autoClose) CloseThis();
    }

    public void CloseThis()
    {
        autoClose = false; // closes once
        ue.Invoke();
        act?.Invoke();
        Destroy(SceneObject);
    }

    public void BtnClick() { }
}
