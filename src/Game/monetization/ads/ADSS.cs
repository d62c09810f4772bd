using Engine;

namespace Game;

/// <summary>The host application that owns the adverts; the game only calls its methods by name.</summary>
public interface IAdHost
{
    void Call(string method);

    /// <summary>A method with text arguments (the publisher controls' handshakes).</summary>
    void Call(string method, string[] args) => Call(method);

    /// <summary>Whether an advert covers the game now (the game is paused under it and takes no input).</summary>
    bool Covering => false;
}

/// <summary>A host that shows nothing and remembers what it was asked (tests, headless runs).</summary>
public sealed class RecordingAdHost : IAdHost
{
    public List<string> Calls { get; } = [];
    public List<string[]> Arguments { get; } = [];
    public void Call(string method) => Call(method, []);
    public void Call(string method, string[] args)
    {
        Calls.Add(method);
        Arguments.Add(args);
    }
}

/// <summary>The bridge to the host's adverts. The host answers on the object named "ADSS".</summary>
public sealed class ADSS : Behaviour
{
    private static readonly WorldStatic<int> adTypeNumSlot = new();
    public static int ADTypeNum { get => adTypeNumSlot.Value; set => adTypeNumSlot.Value = value; }

    public Action? rewardCallback;

    /// <summary>What runs when the host reports that the last rewarded video was closed before its end.</summary>
    public Action? skipCallback;

    public static ADSS Ins => MyHelper.Create<ADSS>();

    public static IAdHost? Host => World.Current?.Services.Get<IAdHost>();

    public void ShowAD(string method)
    {
        try { Host?.Call(method); }
        catch (Exception) { /* no host, or the host failed: the game goes on either way */ }
    }

    /// <summary>Calls a host method with text arguments; errors are dropped as for <see cref="ShowAD(string)"/>.</summary>
    public void ShowAD(string method, params string[] args)
    {
        try { Host?.Call(method, args); }
        catch (Exception) { }
    }

    public void ShowCustomAd() => ShowAD("ShowAD_YS");
    public void ShowAD_JL() => ShowAD("ShowAD_JL");
    public void ShowRewardVideoAd() => ShowAD("ShowAD_JL");
    public void ShowJlVideo() => ShowAD("ShowJLVideo");
    public void ShowAD_Panel() => ShowAD("ShowAD_Panel");
    public void StartGame() => ShowAD("StartGame");
    public void GameExit() => ShowAD("GameExit");
    public void CleanPackageData() => ShowAD("CleanPackageData");

    /// <summary>Alternates interstitial and video from the start of the process.</summary>
    public void ShowDiffrentAD()
    {
        ADTypeNum++;
        if (ADTypeNum > 1) ShowJlVideo();
        else ShowCustomAd();
        ADTypeNum %= 2;
    }

    public void Policy() => ShowAD("Policy");
    public void MoreGame() => ShowAD("MoreGame");

    public void DebugName(string text) { }
    public void EditorCallBack(Action action) { }

    /// <summary>The host's answer after a rewarded video was watched to the end.</summary>
    [MessageReceiver]
    public void RVCallBack() => rewardCallback?.Invoke();

    /// <summary>The host's answer after a rewarded video was closed, or dropped, before its end.</summary>
    [MessageReceiver]
    public void RVSkipCallBack() => skipCallback?.Invoke();
}

/// <summary>Marks scene objects of the publisher's build; it does nothing.</summary>
public sealed class ADActivity : Behaviour;

/// <summary>The advert hook of game moments.</summary>
public sealed class AdGenerator : Behaviour
{
    private static readonly WorldStatic<AdGenerator?> iSlot = new();
    public static AdGenerator? I { get => iSlot.Value; set => iSlot.Value = value; }

    protected override void Awake() => I = this;

    /// <summary>Shows nothing and answers true; callers need no instance.</summary>
    public static bool ShowAnyAD(bool force, int what) => true;
}
