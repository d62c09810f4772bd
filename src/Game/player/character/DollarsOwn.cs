using Engine;

namespace Game;

// Least stand-ins for neighbours that other work builds in full (money, cars). They carry only what
// the humanoid stack touches; replace them when those land.

/// <summary>Stand-in for the money a humanoid carries.</summary>
public class DollarsOwn : Behaviour { }
