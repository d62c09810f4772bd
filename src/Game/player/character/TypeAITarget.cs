/*
 * Separates dynamic from static targets, with numbers pinned against reordering.
 */
namespace Game;

public enum TypeAITarget { Dynamic = 0, Static = 1 }
