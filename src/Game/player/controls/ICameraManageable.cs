namespace Game;

/// <summary>A camera the switch can turn on and off.</summary>
public interface ICameraManageable
{
    void TurnOn();
    void TurnOff();
}
