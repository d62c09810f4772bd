/*
 * Fixes the numbers 0 to 2 for three car groups.
 */
namespace Game;

public enum TypeTemplateCar { Free = 0, Pay = 1, Unique = 2 }
