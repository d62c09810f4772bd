using Engine;

namespace Game;

/// <summary>The driving stick: the same behaviour with its own singleton.</summary>
[NotPlaced("the car stick, which the car controls do without")]
public sealed class CarJoyStick : MobileJoystick
{
    private static readonly WorldStatic<CarJoyStick?> iSlot = new();
    public static new CarJoyStick? I { get => iSlot.Value; set => iSlot.Value = value; }
    protected override string ErrorText => "CarJoyStick error";
    protected override void Register() => I = this;
}
