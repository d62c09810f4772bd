/*
 * Fixes the numbers 0 to 2 for three car template variants.
 */
namespace Game;

public enum TemplateTypeCar { Model = 0, Wrecked = 1, Game = 2 }
