namespace Game;

/// <summary>Where a hint image sits: under the HUD, over it, or over the pause screen.</summary>
public enum ImageViewerPlace
{
    BeforeGamePanel = 0,
    AfterGamePanel = 1,
    AfterPausePanel = 2,
}
