using Engine;

namespace Game;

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
