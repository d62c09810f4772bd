/*
 * Tells a notice with text alone from one with an icon; the plain one is zero.
 */
using System.Collections;
using Engine;

namespace Game;
public enum TypeMessageForUser { Message = 0, MessageWithIcon = 1 }
