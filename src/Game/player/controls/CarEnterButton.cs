using Engine;

namespace Game;

/// <summary>The car button's picture: get in, or get out while driving.</summary>
public sealed class CarEnterButton : Behaviour
{
    public Sprite? InCar, OutCar;
    /// <summary>A label that says which way the button goes, when the pictures are plain.</summary>
    public Text? Label;
    public string InCarText = "", OutCarText = "";
    private Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    public void SetSprite(bool state)
    {
        if (image.IsAlive() && (InCar is not null || OutCar is not null)) image.Sprite = state ? OutCar : InCar;
        if (Label.IsAlive()) Label.Content = state ? OutCarText : InCarText;
    }

    public void Active(bool state) => SceneObject.SetActive(state);
}
