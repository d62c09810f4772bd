/*
 * An empty component: it adds nothing to Behaviour but its own type.
 */
using Engine;

namespace Game;

public sealed class DatCommCtrl : Behaviour;
