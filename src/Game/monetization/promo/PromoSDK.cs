using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>
/// The developer's cross-promotion page: a document downloaded once a process (its address a setting) says whether
/// to show the page, how it is held and where it is; <see cref="OpenBrowser"/> opens it for the player.
/// </summary>
public sealed class PromoSDK : Behaviour
{
    public static PromoSDK? I { get => WorldSingleton<PromoSDK>.Value; set => WorldSingleton<PromoSDK>.Value = value; }

    public enum ScreenHold { LandscapeLeft, Portrait }

    public string JSON_URL = "";
    public JsonNode? jsonArray;
    public bool needShowPage;
    public bool portraitOrientation = true;
    public string PAGE_URL_ANDROID = "", PAGE_URL_IOS = "", PAGE_URL = "";
    public bool isInit;

    /// <summary>How the screen is held; the desktop window keeps its shape, so this only records what was asked.</summary>
    public ScreenHold Orientation { get; private set; } = ScreenHold.LandscapeLeft;

    public bool NeedShowPage => needShowPage;
    public bool IsInit => isInit;

    protected override void Awake()
    {
        if (I.IsAlive() && I != this)
        {
            Destroy(this);
            return;
        }
        I = this;
        DontDestroyOnLoad(SceneObject);
        ChangeOrientationForGame();
    }

    protected override void Start()
    {
        if (I != this) return;
        // The download waits for the start, when the scene data (its address) is in place.
        StartRoutine(Download());
        // The desktop has no in-app browser whose closing would need the orientation back.
        isInit = true;
    }

    private System.Collections.IEnumerator Download()
    {
        if (string.IsNullOrWhiteSpace(JSON_URL)) yield break;
        using var request = WebGet.Start(JSON_URL.Trim());
        yield return request;
        if (request.Error is { } error)
        {
            Log.Warning("Promotion: the document could not be read: " + error);
            yield break;
        }
        Apply(request.Text);
    }

    /// <summary>Reads a promotion document; a missing or empty key leaves its field as it was.</summary>
    public void Apply(string? document)
    {
        if (string.IsNullOrWhiteSpace(document)) return;
        JsonNode? node;
        try { node = JsonNode.Parse(document); }
        catch (JsonException e)
        {
            Log.Warning("Promotion: the document does not read: " + e.Message);
            return;
        }
        if (node is not JsonObject doc) return;
        jsonArray = doc;
        if (Flag(doc, "needShowPage") is { } show) needShowPage = show;
        if (Flag(doc, "portrait") is { } upright) portraitOrientation = upright;
        if (Text(doc, "urlAndroid") is { } android) PAGE_URL_ANDROID = android;
        if (Text(doc, "urliOS") is { } ios) PAGE_URL_IOS = ios;
        PAGE_URL = PAGE_URL_ANDROID;
    }

    private static string? Text(JsonObject doc, string key)
    {
        if (!doc.TryGetPropertyValue(key, out var v) || v is not JsonValue value) return null;
        string text = value.TryGetValue<string>(out var s) ? s : value.ToJsonString();
        return string.IsNullOrWhiteSpace(text) ? null : text.Trim();
    }

    private static bool? Flag(JsonObject doc, string key) =>
        Text(doc, key) is { } t && bool.TryParse(t, out bool b) ? b : null;

    /// <summary>Opens the page for the player, from <paramref name="location"/> (reported to analytics).</summary>
    public void OpenBrowser(string location)
    {
        if (string.IsNullOrEmpty(PAGE_URL)) return;
        if (!UrlOpen.Open(PAGE_URL)) return;
        UserAnalytics.PushMessageSent(location + ": Open Browser");
        ChangeOrientationForBrowser();
    }

    public void ChangeOrientationForGame() => Orientation = ScreenHold.LandscapeLeft;

    public void ChangeOrientationForBrowser() => Orientation = portraitOrientation ? ScreenHold.Portrait : ScreenHold.LandscapeLeft;
}
