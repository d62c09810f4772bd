using Engine;

namespace Game;

/// <summary>
/// The host on a desktop: it plays the publisher's part inside the game window. Adverts are drawn by
/// <see cref="DesktopAdOverlay"/>; answers go to the objects the game names, and only to their declared receivers,
/// always from a frame of the main thread.
/// </summary>
public sealed class DesktopAdHost : IAdHost
{
    public const string BridgeObject = "ADSS";
    public const string RewardAnswer = "RVCallBack";
    public const string SkipAnswer = "RVSkipCallBack";

    private readonly List<(string target, string method, string? argument)> outbox = [];
    private readonly Queue<DesktopAdKind> waiting = new();
    private bool holding, heldListener;
    private float heldScale = 1f;

    public DesktopAdHost(DesktopAdSettings? settings = null) => Settings = settings ?? new DesktopAdSettings();

    public DesktopAdSettings Settings { get; }

    /// <summary>What is on screen now.</summary>
    public DesktopAdKind Showing { get; private set; }

    /// <summary>Adverts asked for while a rewarded video played, shown after it.</summary>
    public int Waiting => waiting.Count;

    /// <summary>An advert covers the game: the game is paused under it and the devices reach only the advert.</summary>
    public bool Covering => Showing != DesktopAdKind.None;

    /// <summary>Real seconds left of the running video.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>Whether the running video may be closed with its reward (the countdown has ended).</summary>
    public bool VideoFinished => Showing is DesktopAdKind.RewardedVideo or DesktopAdKind.Video && SecondsLeft <= 0f;

    /// <summary>Every method the game called, in order.</summary>
    public List<string> Calls { get; } = [];

    private DesktopAdOverlay? view;

    /// <summary>The overlay that draws the adverts and drives the host each frame, made on first need.</summary>
    public DesktopAdOverlay? View => view ? view : null;

    public void Call(string method) => Call(method, []);

    public void Call(string method, string[] args)
    {
        Calls.Add(method);
        switch (method)
        {
            case "ShowAD_YS": Open(DesktopAdKind.Interstitial); break;
            case "ShowAD_Panel": Open(DesktopAdKind.Panel); break;
            case "ShowAD_JL":
                if (Settings.AnswerAtOnce) Answer(BridgeObject, RewardAnswer, null);
                else Open(DesktopAdKind.RewardedVideo);
                break;
            case "ShowJLVideo":
                if (!Settings.AnswerAtOnce) Open(DesktopAdKind.Video);
                break;
            case "CleanPackageData":
                Open(DesktopAdKind.CleanConfirm);
                break;
            case "GameExit":
                Log.Info("Host: the game exits");
                Application.Quit(); // the quit hooks write the save
                break;
            case "StartGame":
                Log.Info("Host: " + method);
                break;
            case "Policy":
                UrlOpen.Open(Settings.PolicyPage, GameText.Get("publisher.page.policy"), GameText.Get("publisher.policy.body"));
                break;
            case "MoreGame":
                UrlOpen.Open(Settings.MoreGamesPage, GameText.Get("publisher.page.more_games"), GameText.Get("publisher.page.empty"));
                break;
            case "SetPolicy":
            case "SetMoreGame":
            case "SetEmail":
            case "SetZhuXiao":
                Handshake(method, args);
                break;
            default:
                // Android would throw for a method it lacks; the bridge drops it either way.
                throw new MissingMethodException("The host has no method " + method);
        }
    }

    private void Handshake(string method, string[] args)
    {
        if (args.Length < 2 || string.IsNullOrEmpty(args[0]) || string.IsNullOrEmpty(args[1])) return;
        string answer = Settings.ControlAnswers.TryGetValue(method, out var configured) ? configured
            : args.Length > 2 ? args[2] : "-1";
        Answer(args[0], args[1], answer);
    }

    private void Open(DesktopAdKind kind)
    {
        // A rewarded video is never cut short by another advert: what comes meanwhile waits for its end,
        // and a second rewarded video is the one already playing.
        if (Showing == DesktopAdKind.RewardedVideo)
        {
            if (kind != DesktopAdKind.RewardedVideo && !waiting.Contains(kind)) waiting.Enqueue(kind);
            return;
        }
        // Otherwise one advert at a time: a new one replaces whatever was shown.
        if (Showing == DesktopAdKind.None) Hold(true);
        Showing = kind;
        SecondsLeft = kind is DesktopAdKind.RewardedVideo or DesktopAdKind.Video ? Math.Max(0f, Settings.VideoSeconds) : 0f;
        EnsureView();
    }

    private void EnsureView()
    {
        if (view || World.Current is null) return;
        view = DesktopAdOverlay.Create(this);
    }

    /// <summary>The title and text of the page on screen.</summary>
    public string PageTitle { get; private set; } = "";
    public string PageBody { get; private set; } = "";

    /// <summary>Shows one of the host's own pages in the window (one whose address is not set).</summary>
    public void ShowPage(string title, string body)
    {
        PageTitle = title;
        PageBody = body;
        Open(DesktopAdKind.Page);
    }

    /// <summary>The player closes the advert. A video closed before its end answers nothing.</summary>
    public void Close()
    {
        if (Showing == DesktopAdKind.CleanConfirm) { Confirm(false); return; }
        if (Showing == DesktopAdKind.None) return;
        bool video = Showing == DesktopAdKind.RewardedVideo;
        bool rewarded = video && SecondsLeft <= 0f;
        Showing = DesktopAdKind.None;
        SecondsLeft = 0f;
        if (video) Answer(BridgeObject, rewarded ? RewardAnswer : SkipAnswer, null);
        Next();
    }

    private void Next()
    {
        if (waiting.Count > 0) Open(waiting.Dequeue());
        else Hold(false);
    }

    /// <summary>Pauses the game under an advert, as a host's full-screen activity would, and gives it back as it was.</summary>
    private void Hold(bool on)
    {
        if (on == holding) return;
        holding = on;
        if (on)
        {
            heldScale = Clock.TimeScale;
            heldListener = AudioListener.Pause;
            TmngrScr.SetScaleTime(0f);
            AudioListener.Pause = true;
        }
        else
        {
            // Whatever the game set meanwhile stands; only the stop made here is undone.
            if (Clock.TimeScale == 0f) TmngrScr.SetScaleTime(heldScale);
            AudioListener.Pause = heldListener;
        }
    }

    /// <summary>The answer to the clean-up question.</summary>
    public void Confirm(bool yes)
    {
        if (Showing != DesktopAdKind.CleanConfirm) return;
        Showing = DesktopAdKind.None;
        Next();
        if (!yes) return;
        if (Settings.CleanPackageDataErases)
        {
            Log.Warning("Host: the application's data are deleted");
            Prefs.DeleteAll();
            Prefs.Save();
        }
        else Log.Info("Host: CleanPackageData confirmed; the data are left in place (the setting to erase them is off)");
    }

    /// <summary>Runs once per frame on the main thread: counts the video down and delivers the answers.</summary>
    public void Advance(float realSeconds)
    {
        if (Showing is DesktopAdKind.RewardedVideo or DesktopAdKind.Video && SecondsLeft > 0f)
        {
            SecondsLeft = Math.Max(0f, SecondsLeft - Math.Max(0f, realSeconds));
            // A finished video ends by itself, as the publisher's do.
            if (SecondsLeft <= 0f) Close();
        }
        Deliver();
    }

    private void Answer(string target, string method, string? argument)
    {
        outbox.Add((target, method, argument));
        EnsureView();
    }

    private void Deliver()
    {
        if (outbox.Count == 0) return;
        var batch = outbox.ToArray();
        outbox.Clear();
        foreach (var (target, method, argument) in batch)
        {
            var go = SceneObject.Find(target);
            if (go is null)
            {
                Log.Warning($"Host: no object '{target}' for the answer {method}");
                continue;
            }
            go.SendMessage(method, argument);
        }
    }

    /// <summary>Answers waiting for the next frame (tests look at them).</summary>
    public int PendingAnswers => outbox.Count;
}
