/*
 * Template kinds whose numbers key a catalog's template lists, as weapons do.
 */
namespace Game;

public enum TypeTemplate { Game = 0, Model = 1, LAST = 2 }
