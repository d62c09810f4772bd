using System.Globalization;
using System.Numerics;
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
        YesButton = UiBuild.Button(UiBuild.Rect("Yes", card, new(0.5f, 0.5f), new(-150, -130), new(240, 80)), L("Удалить", "Delete"), new Color(0.7f, 0.1f, 0.1f), () => Host.Confirm(true));
        NoButton = UiBuild.Button(UiBuild.Rect("No", card, new(0.5f, 0.5f), new(150, -130), new(240, 80)), L("Оставить", "Keep"), new Color(0.2f, 0.45f, 0.2f), () => Host.Confirm(false));
    }

    private void OnClose() => Host.Close();

    protected override void Update()
    {
        Host.Advance(Clock.UnscaledDeltaTime);
        Sync();
        // The advert has the keys: nothing after this sees them held (its buttons take the pointer above the game).
        if (Host.Covering)
            foreach (var k in AllKeys) if (Input.GetKey(k)) Input.SetKey(k, false);
    }

    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();

    /// <summary>Makes the drawing match what the host shows.</summary>
    public void Sync()
    {
        var kind = Host.Showing;
        Panel.SetActive(kind != DesktopAdKind.None);
        if (kind == DesktopAdKind.None) return;
        bool confirm = kind == DesktopAdKind.CleanConfirm;
        YesButton.SceneObject.SetActive(confirm);
        NoButton.SceneObject.SetActive(confirm);
        CloseButton.SceneObject.SetActive(!confirm);
        Title.Content = kind switch
        {
            DesktopAdKind.Interstitial => L("Реклама", "Advertisement"),
            DesktopAdKind.Panel => L("Рекламная панель", "Advertisement panel"),
            DesktopAdKind.RewardedVideo => L("Видео с наградой", "Rewarded video"),
            DesktopAdKind.Video => L("Видео", "Video"),
            _ => L("Удалить все данные игры?", "Delete all game data?"),
        };
        Countdown.Content = kind switch
        {
            DesktopAdKind.RewardedVideo => L("Награда через ", "Reward in ") + SecondsText(Host.SecondsLeft) + L(" с  (если закрыть сейчас, награды не будет)", " s  (closing now gives nothing)"),
            DesktopAdKind.Video => SecondsText(Host.SecondsLeft) + L(" с", " s"),
            DesktopAdKind.CleanConfirm => L("Сохранение и настройки будут потеряны.", "The save and the settings would be lost."),
            _ => L("Закройте, чтобы продолжить.", "Close it to go on."),
        };
    }

    // The advert's own texts, Russian under the Russian flag.
    private static string L(string ru, string en) => StaticData.RUL ? ru : en;

    private static string SecondsText(float s) => ((int)MathF.Ceiling(s)).ToString(CultureInfo.InvariantCulture);
}
