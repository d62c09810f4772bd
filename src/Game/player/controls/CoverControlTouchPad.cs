namespace Game;

/// <summary>The look pad type the cover modes hold.</summary>
public sealed class CoverControlTouchPad : TouchPad;
