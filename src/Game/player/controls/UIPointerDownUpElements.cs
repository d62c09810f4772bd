/*
 * Funnels finger and key presses into one callback. Triggers wired by WireTriggers and the keys
 * polled in Update both go through DownTrigger and UpTrigger to SetState, which swaps the picture,
 * stores the state and reports it. The index in these calls is the position in Elements, not the
 * element's ID, and an index out of range is ignored. The remaining methods change how a button
 * looks or whether it takes touches, without reporting anything.
 */
using Engine;

namespace Game;

/// <summary>
/// A group of press-and-release buttons: each reports the finger going down and coming up as (index, pressed),
/// showing its pressed or released picture. The group lets go of everything when disabled or when focus is lost.
/// </summary>
public class UIPointerDownUpElements : Behaviour
{
    [Serializable]
    public sealed class UIElementInfo
    {
        public Image? TriggerTarget;
        public Image? Image;
        public Sprite? SpriteUp, SpriteDown;
        public int ID = -1;
        public bool State;
        public EventTrigger? Trigger;
        public bool isSprite;
        public bool isImage;
        /// <summary>The desktop key that presses this button (shown on it).</summary>
        public KeyCode Key;
    }

    public UIElementInfo[] Elements = [];
    private event Action<int, bool>? callback;

    /// <summary>
    /// The Callback event adds and removes through these two methods, so an override covers both
    /// ways of subscribing.
    /// </summary>
    public virtual void AddCallback(Action<int, bool> a) => callback += a;
    public virtual void RemoveCallback(Action<int, bool> a) => callback -= a;

    public event Action<int, bool> Callback
    {
        add => AddCallback(value);
        remove => RemoveCallback(value);
    }

    /// <summary>Wires each element's trigger to this group, as scene data does.</summary>
    public void WireTriggers()
    {
        for (int i = 0; i < Elements.Length; i++)
        {
            var e = Elements[i];
            if (!e.TriggerTarget) continue;
            var trig = e.Trigger ?? e.TriggerTarget!.SceneObject.GetComponent<EventTrigger>() ?? e.TriggerTarget.SceneObject.AddComponent<EventTrigger>();
            e.Trigger = trig;
            // The handlers need their own copy. They would otherwise share the loop variable,
            // which ends at Elements.Length, and SetState would ignore every press.
            int index = i;
            trig.PointerDown.Add(_ => DownTrigger(index));
            trig.PointerUp.Add(_ => UpTrigger(index));
        }
    }

    public virtual void UpTrigger(int i) => SetState(i, false);
    public virtual void DownTrigger(int i) => SetState(i, true);

    private void SetState(int i, bool s)
    {
        if (i < 0 || i >= Elements.Length) return;
        var e = Elements[i];
        if (e.isSprite && e.Image.IsAlive()) e.Image.Sprite = s ? e.SpriteDown : e.SpriteUp;
        // Stored before the callback so that a handler reading State sees the new value. The
        // callback runs even if the state did not change.
        e.State = s;
        callback?.Invoke(i, s);
    }

    public void ReturnInDefault()
    {
        for (int i = Elements.Length - 1; i >= 0; i--)
        {
            var e = Elements[i];
            if (e.isSprite && e.Image.IsAlive()) e.Image.Sprite = e.SpriteUp;
            if (e.State)
            {
                // Cleared before the callback, so a handler that causes another reset does not get
                // the same release twice. Only pressed buttons report, and UpTrigger is not
                // called, so its overrides do not run here.
                e.State = false;
                callback?.Invoke(i, false);
            }
        }
    }

    public void ActiveClickable(int i, bool state)
    {
        if (i < 0 || i >= Elements.Length) return;
        // Stops touches only; the element's key still works, and a button already held stays
        // pressed.
        if (Elements[i].TriggerTarget) Elements[i].TriggerTarget!.RaycastTarget = state;
    }

    public void ActiveAll(bool state)
    {
        for (int i = 0; i < Elements.Length; i++) ActiveClickable(i, state);
    }

    public void ShowVisual(int i, bool state)
    {
        if (i < 0 || i >= Elements.Length) return;
        if (Elements[i].Image) Elements[i].Image!.Enabled = state;
        if (Elements[i].TriggerTarget) Elements[i].TriggerTarget!.Enabled = state;
    }

    public void SetSprites(int i, Sprite? up, Sprite? down)
    {
        if (i < 0 || i >= Elements.Length) return;
        var e = Elements[i];
        // The pictures work as a pair: if either is null, both are dropped and the image is made
        // transparent.
        e.isSprite = e.Image && up is not null && down is not null;
        if (up is not null && down is not null)
        {
            e.SpriteUp = up; e.SpriteDown = down;
            if (e.Image)
            {
                // Opacity is restored only when the image had no picture, which undoes the
                // clearing branch below. An image that already shows one keeps its own alpha.
                if (e.Image!.Sprite is null) e.Image.Color = e.Image.Color.WithAlpha(1f);
                // A button held during the change gets the pressed picture at once.
                e.Image.Sprite = e.State ? down : up;
            }
        }
        else
        {
            e.SpriteUp = e.SpriteDown = null;
            if (e.Image)
            {
                e.Image!.Sprite = null;
                e.Image.Color = e.Image.Color.WithAlpha(0f);
            }
        }
    }

    public void SetTriggerSprite(int i, Sprite? s)
    {
        if (i < 0 || i >= Elements.Length) return;
        if (Elements[i].TriggerTarget) Elements[i].TriggerTarget!.Sprite = s;
    }

    public void SetAllTriggerSprite(Sprite? s)
    {
        for (int i = 0; i < Elements.Length; i++) SetTriggerSprite(i, s);
    }

    public void SetColorTriggerSprite(int i, Color c)
    {
        if (i < 0 || i >= Elements.Length) return;
        if (Elements[i].TriggerTarget) Elements[i].TriggerTarget!.Color = c;
    }

    public void SetVisualImageSprite(int i, Sprite? s)
    {
        if (i < 0 || i >= Elements.Length) return;
        // Sets the picture directly and leaves SpriteUp and SpriteDown alone, so with isSprite set
        // the next press or release replaces it.
        if (Elements[i].isImage && Elements[i].Image) Elements[i].Image!.Sprite = s;
    }

    protected override void Update()
    {
        // Desktop: each button's key presses and releases it like a finger.
        for (int i = 0; i < Elements.Length; i++)
        {
            var k = Elements[i].Key;
            if (k == KeyCode.None) continue;
            if (Input.GetKeyDown(k)) DownTrigger(i);
            else if (Input.GetKeyUp(k)) UpTrigger(i);
        }
    }

    protected override void OnDisable() => ReturnInDefault();

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) ReturnInDefault();
    }
}
