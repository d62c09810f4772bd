using Engine;

namespace Game;

/// <summary>Session hooks: nothing is sent from here.</summary>
public sealed class SessionAnalytics : Behaviour;
