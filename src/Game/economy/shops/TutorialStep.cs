namespace Game;

/// <summary>
/// One step of an interface tutorial: the element to press, how its highlight animates, a free sub-kind the steps
/// carry, and its hint (Russian, then English).
/// </summary>
public record struct TutorialStep(TutEleN? HighlightedElement, AnimationsInCanvas.TypeAnimation ElementAnimationType, byte SubType, string[] RuEn);
