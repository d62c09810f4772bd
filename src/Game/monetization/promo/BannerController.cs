using Engine;

namespace Game;

/// <summary>
/// The developer's full-screen banner: shown on one call out of <see cref="frequency"/>, it stops game time while
/// up and gives back the time scale it found; a click opens <see cref="TargetURL"/>.
/// </summary>
public sealed class BannerController : Behaviour
{
    public const string TemplatePath = "Banners/Banner";

    public static BannerController? Instance { get => WorldSingleton<BannerController>.Value; set => WorldSingleton<BannerController>.Value = value; }

    public string TargetURL = "";
    public int frequency = 2;
    public int rand;
    public SceneObject? GO;

    /// <summary>Where the banner's template and pictures are found.</summary>
    public string Template = TemplatePath, PictureFolder = "Banners/";

    private float foundScale = 1f;

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
    }

    private static void Fail(string message) => EditorDebugError.AnyError(typeof(BannerController), "Manual banner: " + message, true);

    public bool ShowBanner()
    {
        var menu = GameMenu.Instance;
        var root = menu.IsAlive() ? menu!.CanvasRoot : null;
        if (!root.IsAlive())
        {
            Fail("Canvas not found");
            return false;
        }
        if (rand != 0)
        {
            rand = (rand + 1) % Math.Max(1, frequency);
            return false;
        }
        var go = Resources.LoadTemplate(Template);
        var picture = BannerPictures.Load(PictureFolder + (StaticData.RUL ? "RU" : "EN"));
        if (go is null || picture is null)
        {
            if (go is not null) Destroy(go);
            Fail("Banner not was created");
            return false;
        }
        if (go.Transform is not RectTransform rect)
        {
            Destroy(go);
            Fail("Prefab is bad");
            return false;
        }
        rand = (rand + 1) % Math.Max(1, frequency);
        // A banner over a banner replaces it; the time scale to give back stays the one found under the first.
        if (GO.IsAlive()) Destroy(GO!);
        else foundScale = Clock.TimeScale;
        GO = go;
        if (rect.ChildCount > 0 && rect.GetChild(0).SceneObject.GetComponent<Image>() is { } image) image.Sprite = picture;
        // On the canvas itself, above the pause screen it may be shown from; full screen.
        var canvas = root!.Parent ?? root;
        rect.SetParent(canvas, false);
        rect.SetAsLastSibling();
        rect.AnchorMin = new(0, 0);
        rect.AnchorMax = new(1, 1);
        rect.SizeDelta = new(0, 0);
        rect.AnchoredPosition = new(0, 0);
        rect.LocalScale = new(1, 1, 1);
        TmngrScr.SetScaleTime(0f);
        UserAnalytics.PushMessageSent("Manual banner: WAS SHOW");
        return true;
    }

    public void URLOpen()
    {
        if (!string.IsNullOrEmpty(TargetURL))
        {
            UserAnalytics.PushMessageSent("Manual banner: WAS Clicked");
            UrlOpen.Open(TargetURL);
        }
        Close();
    }

    /// <summary>Takes the banner down and gives back the time scale it found (a banner over the pause screen leaves it paused).</summary>
    public void Close()
    {
        if (!GO.IsAlive()) return;
        Destroy(GO!);
        GO = null;
        TmngrScr.SetScaleTime(foundScale);
    }
}
