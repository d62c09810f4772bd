using Engine;

namespace Game;

public class PhysicsUtility : Behaviour;
