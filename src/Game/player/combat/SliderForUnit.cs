/*
 * Shows health as a sprite that shrinks and changes colour. OnChangeHealth leads to ChangeValue,
 * which stores a fraction from 0 to 1, and Redraw applies it to Foreground. Init measures the
 * untouched bar once and is retried from Redraw and LateUpdate until GO and Foreground exist; a
 * value set earlier is kept and drawn then. LateUpdate places the bar and turns it to the camera.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A sprite health bar a unit carries over its head, following its health.</summary>
public sealed class SliderForUnit : Behaviour
{
    private float val = 1f;
    public Transform? Background, Foreground;
    public Transform? Target;
    public Transform? GO;
    public bool StaticSlider;
    public float halfSizeSlider;
    public float scaleSlider = 1f;
    public SpriteRenderer? SR;
    public Vector3 defaultPos;
    public Vector3 defPosForBack;
    public bool isInit;
    public HealScr? healther;

    public static readonly Color Green = new(0.2f, 0.85f, 0.25f), Yellow = new(0.95f, 0.85f, 0.15f), Red = new(0.9f, 0.15f, 0.1f);

    public float Value
    {
        get => val;
        set { val = Math.Clamp(value, 0f, 1f); Redraw(); }
    }

    protected override void Awake()
    {
        healther = GetComponent<HealScr>();
        if (healther.IsAlive()) healther!.OnChangeHealth += ChangeValue;
        Init();
    }

    protected override void OnDestroy()
    {
        if (healther.IsAlive()) healther!.OnChangeHealth -= ChangeValue;
    }

    private void Init()
    {
        if (isInit || !GO.IsAlive() || !Foreground.IsAlive()) return;
        var parent = GO!.Parent;
        // The offset from the parent at setup, later added to Target's position.
        defaultPos = GO.Position - (parent.IsAlive() ? parent!.Position : Vector3.Zero);
        SR = Foreground!.SceneObject.GetComponent<SpriteRenderer>();
        var sprite = SR.IsAlive() ? SR!.Sprite : null;
        // Half the sprite's width in world units: 100 pixels at 100 per unit give 0.5.
        halfSizeSlider = sprite is null ? 0.5f : sprite.Rect.Width / sprite.PixelsPerUnit * 0.5f;
        scaleSlider = Foreground.LocalScale.X;
        defPosForBack = Foreground.LocalPosition;
        // Must be set before Redraw, which calls Init again and would otherwise recurse without
        // end.
        isInit = true;
        Redraw();
    }

    public void ChangeValue(int current, int max)
    {
        // The cast avoids integer division, which would turn 50 of 100 into 0.
        val = max > 0 ? Math.Clamp(current / (float)max, 0f, 1f) : 0f;
        Redraw();
    }

    private void Redraw()
    {
        Init();
        if (!isInit) return;
        // The bar shrinks toward its left end.
        Foreground!.LocalPosition = new Vector3(-halfSizeSlider * (1f - val), defPosForBack.Y, defPosForBack.Z);
        Foreground.LocalScale = new Vector3(scaleSlider * val, Foreground.LocalScale.Y, Foreground.LocalScale.Z);
        // The limits are exclusive: 67 of 100 is green, 66 is yellow and 33 is red.
        if (SR.IsAlive()) SR!.Color = val > 0.66f ? Green : val > 0.33f ? Yellow : Red;
    }

    /// <summary>
    /// Moves the bar beside Target, and Disable moves it back under Target; neither hides it.
    /// </summary>
    public void Active() { if (GO.IsAlive() && Target.IsAlive()) GO!.SetParent(Target!.Parent, true); }
    public void Disable() { if (GO.IsAlive() && Target.IsAlive()) GO!.SetParent(Target, true); }

    protected override void LateUpdate()
    {
        Init();
        if (!isInit || !GO.IsAlive()) return;
        if (!StaticSlider && Target.IsAlive()) GO!.Position = Target!.Position + defaultPos;
        var cam = Camera.Main;
        // The sprite shows its -Z side: turn that side to the camera.
        if (cam.IsAlive()) GO!.Rotation = cam!.Transform.Rotation;
    }
}
