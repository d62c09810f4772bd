/*
 * Chooses how a query treats triggers; UseGlobal is zero, hence the default.
 */
namespace Engine;

public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }
