/*
 * An empty component, told from any other Behaviour only by type.
 */
using Engine;

namespace Game;

public sealed class DatCtrlMngr : Behaviour;
