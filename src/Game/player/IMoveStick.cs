namespace Game;

/// <summary>What the player hub reads of the move joystick.</summary>
public interface IMoveStick
{
    System.Numerics.Vector2 PublicMotion { get; }
}
