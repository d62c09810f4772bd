/*
 * Shows on a canvas of its own what a DesktopNotificationReceiver decides. The receiver creates it
 * while scheduling, if it has no live one; from then on Update passes the elapsed time to the
 * receiver, then copies its title and text to the card, or hides the card when there is no text.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Draws the desktop notification card at the top of the window and advances its receiver each frame.</summary>
public sealed class DesktopNotificationOverlay : Behaviour
{
    public const int SortingOrder = 31000;

    public DesktopNotificationReceiver Receiver { get; private set; } = null!;
    public SceneObject Card { get; private set; } = null!;
    public Text Title { get; private set; } = null!;
    public Text Body { get; private set; } = null!;

    public static DesktopNotificationOverlay Create(DesktopNotificationReceiver receiver)
    {
        var canvas = Canvas.Create("NotificationOverlay", new Vector2(1280, 720), 0.5f, SortingOrder);
        DontDestroyOnLoad(canvas.SceneObject);
        var o = canvas.SceneObject.AddComponent<DesktopNotificationOverlay>();
        o.Receiver = receiver;
        var card = UiBuild.Rect("Card", canvas.RectTransform, new(0.5f, 1f), new(0, -70), new(560, 100));
        UiBuild.Image(card, new Color(0.12f, 0.13f, 0.17f, 0.95f), raycast: false);
        o.Title = UiBuild.Text(UiBuild.Rect("Title", card, UiBuild.Centre, new(0, 25), new(520, 36)), "", 24, PublisherBuilder.Accent);
        o.Body = UiBuild.Text(UiBuild.Rect("Body", card, UiBuild.Centre, new(0, -18), new(520, 44)), "", 22, Color.White);
        o.Card = card.SceneObject;
        o.Card.SetActive(false);
        return o;
    }

    protected override void Update()
    {
        // Unscaled time keeps the schedule running while game time is stopped, as under the banner
        // or the store sheet.
        Receiver.Advance(Clock.UnscaledDeltaTime);
        bool on = Receiver.Showing.Length > 0;
        // Only the card is switched: this component sits on the canvas object, which must stay
        // active for Update to count on.
        if (Card.ActiveSelf != on) Card.SetActive(on);
        if (!on) return;
        Title.Content = Receiver.Title;
        Body.Content = Receiver.Showing;
    }
}
