/*
 * Lists the drawing modes of Image, which starts as Simple.
 */
namespace Engine;

public enum ImageType { Simple, Sliced, Filled }
