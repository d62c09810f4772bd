/*
 * Puts the product being bought on screen and sends the player's choice back to DesktopStore. The
 * store creates the sheet, calls Open with a product, and calls Hide from its own Pay or Cancel;
 * the buttons only call the store and never hide the panel themselves.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The desktop store's purchase sheet, drawn above the game and kept across loads. While it is up the game is paused
/// and the keys reach only the sheet; it also delivers the store's answers once a frame.
/// </summary>
[ExecutionOrder(-890)]
public sealed class DesktopStoreSheet : Behaviour
{
    public const int SortingOrder = 29000;

    public DesktopStore Store { get; private set; } = null!;
    public SceneObject Panel { get; private set; } = null!;
    public Text Product { get; private set; } = null!;
    public Text Contents { get; private set; } = null!;
    public Text Price { get; private set; } = null!;
    public Button BuyButton { get; private set; } = null!;
    public Button CancelButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;

    private bool holding;
    private float heldScale = 1f;

    public static DesktopStoreSheet Create(DesktopStore store)
    {
        var canvas = Canvas.Create("StoreSheet", new Vector2(1280, 720), 0.5f, SortingOrder);
        DontDestroyOnLoad(canvas.SceneObject);
        var s = canvas.SceneObject.AddComponent<DesktopStoreSheet>();
        s.Store = store;
        s.Build(canvas.RectTransform);
        // Only the panel is hidden. The canvas and this component stay active, because the store's
        // queued answers are run from Update even when no product is shown.
        s.Panel.SetActive(false);
        return s;
    }

    private void Build(RectTransform root)
    {
        var panel = UiBuild.Rect("Sheet", root);
        panel.Stretch();
        UiBuild.Image(panel, new Color(0f, 0f, 0f, 0.6f)); // takes the touches behind the sheet
        Panel = panel.SceneObject;
        var card = UiBuild.Rect("Card", panel, new(0.5f, 0.5f), Vector2.Zero, new(680, 400));
        UiBuild.Image(card, new Color(0.96f, 0.96f, 0.97f));
        UiBuild.Text(UiBuild.Rect("Title", card, new(0.5f, 0.5f), new(0, 150), new(560, 60)), GameText.Get("store.title"), 28, new Color(0.35f, 0.35f, 0.4f));
        Product = UiBuild.Text(UiBuild.Rect("Product", card, new(0.5f, 0.5f), new(0, 90), new(620, 60)), "", 36, Color.Black);
        Contents = UiBuild.Text(UiBuild.Rect("Contents", card, new(0.5f, 0.5f), new(0, 35), new(620, 50)), "", 24, new Color(0.25f, 0.25f, 0.3f));
        Price = UiBuild.Text(UiBuild.Rect("Price", card, new(0.5f, 0.5f), new(0, -25), new(400, 60)), "", 40, new Color(0.1f, 0.45f, 0.15f));
        CancelButton = UiBuild.Button(UiBuild.Rect("Cancel", card, new(0.5f, 0.5f), new(-150, -125), new(260, 80)), GameText.Get("store.cancel"), new Color(0.55f, 0.55f, 0.6f), () => Store.Cancel());
        BuyButton = UiBuild.Button(UiBuild.Rect("Buy", card, new(0.5f, 0.5f), new(150, -125), new(260, 80)), GameText.Get("store.buy"), new Color(0.15f, 0.5f, 0.9f), () => Store.Pay());
        CloseButton = UiBuild.Button(UiBuild.Rect("Close", card, new(1f, 1f), new(-36, -36), new(56, 56)), "X", new Color(0.3f, 0.3f, 0.33f), () => Store.Cancel());
    }

    public void Open(StoreProduct p)
    {
        Product.Content = p.Title;
        Contents.Content = p.Description;
        Price.Content = p.PriceText ?? "";
        Panel.SetActive(true);
        Hold(true);
    }

    public void Hide()
    {
        Panel.SetActive(false);
        Hold(false);
    }

    /// <summary>
    /// Stops game time on true and gives it back on false, but only if the scale is still 0. Found
    /// at 1, it goes 1, 0, 1; if something else has set 0.5 meanwhile, 0.5 stays. Opened over a
    /// paused game, it finds 0 and gives back 0.
    /// </summary>
    private void Hold(bool on)
    {
        // Without this check a second Open before a Hide would record the sheet's own 0 as the
        // scale to give back, and the game would stay stopped.
        if (on == holding) return;
        holding = on;
        if (on)
        {
            heldScale = Clock.TimeScale;
            TmngrScr.SetScaleTime(0f);
        }
        else if (Clock.TimeScale == 0f) TmngrScr.SetScaleTime(heldScale);
    }

    protected override void Update()
    {
        // The answers come first: one of them may start a new purchase that opens the sheet, and
        // the keys are then released in the same frame.
        Store.Advance();
        if (holding) DesktopAdOverlay.ReleaseHeldKeys();
    }
}
