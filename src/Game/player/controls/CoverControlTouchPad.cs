namespace Game;

/// <summary>The look pad type the cover modes hold.</summary>
[NotPlaced("the cover fights' part, not built yet")]
public sealed class CoverControlTouchPad : TouchPad;
