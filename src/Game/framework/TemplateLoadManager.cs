/*
 * Declares a behaviour without members, usable only as a marker type.
 */
using Engine;

namespace Game;

public sealed class TemplateLoadManager : Behaviour;
