using Engine;

namespace Game;

/// <summary>The car button's picture: get in, or get out while driving.</summary>
public sealed class CarEnterButton : Behaviour
{
    public Sprite? InCar, OutCar;
    private Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    public void SetSprite(bool state)
    {
        if (image.IsAlive()) image.Sprite = state ? OutCar : InCar;
    }

    public void Active(bool state) => SceneObject.SetActive(state);
}
