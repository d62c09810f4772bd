namespace Game;

/// <summary>One step of an interface tutorial: the element to press and its hint (Russian, then English).</summary>
public record struct TutorialStep(TutEleN? HighlightedElement, string[] RuEn);
