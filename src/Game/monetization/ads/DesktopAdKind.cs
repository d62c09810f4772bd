/*
 * Names what the desktop host can show; None comes first, so an unset state shows nothing.
 */
namespace Game;

public enum DesktopAdKind { None, Interstitial, RewardedVideo, Video, Panel, CleanConfirm, Page }
