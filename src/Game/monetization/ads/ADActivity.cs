using Engine;

namespace Game;

/// <summary>Marks scene objects of the publisher's build; it does nothing.</summary>
public sealed class ADActivity : Behaviour;
