/*
 * Gives Text its two styles; Normal is zero, hence the default.
 */
namespace Engine;

public enum FontStyle { Normal, Bold }
