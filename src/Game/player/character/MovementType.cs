/*
 * Gaits a driver requests through MoveInfo; ThirdPersonCharacter maps them to animator values.
 */
namespace Game;

public enum MovementType { Idle = 0, Walk = 1, Run = 2 }
