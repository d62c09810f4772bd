using Engine;

namespace Game;

/// <summary>Session hooks: nothing is sent from here.</summary>
[NotPlaced("a piece of another platform's or the publisher's build")]
public sealed class SessionAnalytics : Behaviour;
