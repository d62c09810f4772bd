/*
 * Says whether position is controlled; zero, an unset field, means not.
 */
namespace Game;

public enum TypeAITransformControl { NonePositionControl = 0, PositionControl = 1 }
