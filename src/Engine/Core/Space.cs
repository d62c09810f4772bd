/*
 * Selects whether Transform.Translate and Rotate use world axes or the transform's own.
 */
namespace Engine;

public enum Space { World, Self }
