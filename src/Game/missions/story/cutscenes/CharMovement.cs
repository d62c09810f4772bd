using Engine;

namespace Game;

/// <summary>
/// One move of a cutscene actor: put at <see cref="start"/> when given, then sent to <see cref="end"/> at
/// <see cref="movementType"/>; without an end the actor stands and the move is done at once.
/// </summary>
public sealed class CharMovement
{
    public Transform? start, end;
    public MovementType movementType = MovementType.Walk;
}
