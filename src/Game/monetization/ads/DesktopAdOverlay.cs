/*
 * Shows the host's current advert and gives the host its frame tick. The host calls Create when it
 * first opens an advert or queues an answer; the canvas then stays and is only hidden between
 * adverts. Each frame Update advances the host, copies its state to the panel through Sync, and
 * takes the keys while an advert is up. The state lives in the host alone: buttons only call Close
 * or Confirm on it, and the drawing follows at the next Sync.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;

namespace Game;

/// <summary>
/// Draws the desktop host's adverts on a canvas above the game and advances the host once a frame.
/// It is kept across scene loads; a full-screen backdrop takes every touch while an advert is up.
/// </summary>
[ExecutionOrder(-900)]
public sealed class DesktopAdOverlay : Behaviour
{
    public const int SortingOrder = 30000;

    /// <summary>
    /// Set by Create just after the component is added, as the panel and buttons are. A component
    /// added any other way has no host, and its Update would fail.
    /// </summary>
    public DesktopAdHost Host { get; private set; } = null!;
    public SceneObject Panel { get; private set; } = null!;
    public Text Title { get; private set; } = null!;
    public Text Countdown { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public Button YesButton { get; private set; } = null!;
    public Button NoButton { get; private set; } = null!;

    public static DesktopAdOverlay Create(DesktopAdHost host)
    {
        var canvas = Canvas.Create("AdHostOverlay", new Vector2(1280, 720), 0.5f, SortingOrder);
        DontDestroyOnLoad(canvas.SceneObject);
        var o = canvas.SceneObject.AddComponent<DesktopAdOverlay>();
        o.Host = host;
        // Build must come before Sync, which writes to the controls made here. The Sync that
        // follows draws the advert at once, because the host sets Showing before it asks for the
        // overlay.
        o.Build(canvas.RectTransform);
        o.Sync();
        return o;
    }

    private void Build(RectTransform root)
    {
        var panel = UiBuild.Rect("Advert", root);
        panel.Stretch();
        UiBuild.Image(panel, new Color(0.05f, 0.05f, 0.08f, 0.92f));
        Panel = panel.SceneObject;

        var card = UiBuild.Rect("Card", panel, new(0.5f, 0.5f), Vector2.Zero, new(760, 420));
        UiBuild.Image(card, new Color(0.92f, 0.62f, 0.12f));
        Title = UiBuild.Text(UiBuild.Rect("Title", card, new(0.5f, 0.5f), new(0, 110), new(700, 120)), "", 40, Color.Black);
        Countdown = UiBuild.Text(UiBuild.Rect("Countdown", card, new(0.5f, 0.5f), new(0, 10), new(700, 80)), "", 30, Color.Black);

        CloseButton = UiBuild.Button(UiBuild.Rect("Close", card, new(1f, 1f), new(-40, -40), new(64, 64)), "X", new Color(0.2f, 0.2f, 0.2f), OnClose);
        // The Yes and No labels are read once, when the overlay is built, while Sync reads the
        // title and body texts again each frame.
        YesButton = UiBuild.Button(UiBuild.Rect("Yes", card, new(0.5f, 0.5f), new(-150, -130), new(240, 80)), GameText.Get("ad.clean_confirm.delete"), new Color(0.7f, 0.1f, 0.1f), () => Host.Confirm(true));
        NoButton = UiBuild.Button(UiBuild.Rect("No", card, new(0.5f, 0.5f), new(150, -130), new(240, 80)), GameText.Get("ad.clean_confirm.keep"), new Color(0.2f, 0.45f, 0.2f), () => Host.Confirm(false));
    }

    /// <summary>
    /// Closing a rewarded video while seconds remain queues the skip answer instead of the reward;
    /// the host sends it from its next Advance.
    /// </summary>
    private void OnClose() => Host.Close();

    protected override void Update()
    {
        // Unscaled time is needed because the host sets the time scale to 0 under an advert; with
        // scaled time the countdown would never move.
        Host.Advance(Clock.UnscaledDeltaTime);
        Sync();
        // The advert has the keys: nothing after this sees them held (its buttons take the pointer above the game).
        if (Host.Covering) ReleaseHeldKeys();
    }

    /// <summary>
    /// Wraps the array without copying it, which is sound because Enum.GetValues returns a new
    /// array that nothing else holds.
    /// </summary>
    private static readonly ImmutableArray<KeyCode> AllKeys = ImmutableCollectionsMarshal.AsImmutableArray(Enum.GetValues<KeyCode>());

    /// <summary>An overlay above the game has the keys: nothing after it this frame sees them held.</summary>
    public static void ReleaseHeldKeys()
    {
        foreach (var k in AllKeys) if (Input.GetKey(k)) Input.SetKey(k, false);
    }

    /// <summary>Makes the drawing match what the host shows.</summary>
    public void Sync()
    {
        var kind = Host.Showing;
        Panel.SetActive(kind != DesktopAdKind.None);
        // The old texts stay on the hidden panel; they are rewritten in the same call that shows
        // it again.
        if (kind == DesktopAdKind.None) return;
        bool confirm = kind == DesktopAdKind.CleanConfirm;
        YesButton.SceneObject.SetActive(confirm);
        NoButton.SceneObject.SetActive(confirm);
        // The clean-up question has to be answered by Yes or No, so the plain close button is
        // hidden for it.
        CloseButton.SceneObject.SetActive(!confirm);
        // None has already returned, so the last arm stands for CleanConfirm; a kind added to the
        // enum without its own arm would get that title too.
        Title.Content = kind switch
        {
            DesktopAdKind.Interstitial => GameText.Get("ad.title.interstitial"),
            DesktopAdKind.Panel => GameText.Get("ad.title.panel"),
            DesktopAdKind.RewardedVideo => GameText.Get("ad.title.rewarded_video"),
            DesktopAdKind.Video => GameText.Get("ad.title.video"),
            DesktopAdKind.Page => Host.PageTitle,
            _ => GameText.Get("ad.title.clean_confirm"),
        };
        // The last arm serves Interstitial and Panel. Replace puts the seconds in for {0} and
        // leaves a text without that mark as it is.
        Countdown.Content = kind switch
        {
            DesktopAdKind.RewardedVideo => GameText.Get("ad.rewarded_video.countdown").Replace("{0}", SecondsText(Host.SecondsLeft)),
            DesktopAdKind.Video => GameText.Get("ad.video.countdown").Replace("{0}", SecondsText(Host.SecondsLeft)),
            DesktopAdKind.CleanConfirm => GameText.Get("ad.clean_confirm.body"),
            DesktopAdKind.Page => Host.PageBody,
            _ => GameText.Get("ad.close_hint"),
        };
    }

    /// <summary>
    /// Rounds up, so 2.1 s reads "3" and 0.2 s still reads "1"; "0" appears only when no time is
    /// left.
    /// </summary>
    private static string SecondsText(float s) => ((int)MathF.Ceiling(s)).ToString(CultureInfo.InvariantCulture);
}
