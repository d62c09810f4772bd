using Engine;

namespace Game;

/// <summary>Marks scene objects of the publisher's build; it does nothing.</summary>
[NotPlaced("a piece of another platform's or the publisher's build")]
public sealed class ADActivity : Behaviour;
