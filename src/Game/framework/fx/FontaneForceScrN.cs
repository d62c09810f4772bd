using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

public class FontaneForceScrN : Behaviour;
