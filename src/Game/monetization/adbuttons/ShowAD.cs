using Engine;

namespace Game;

/// <summary>Advert requests for buttons to call, and an advert each time its object is shown when set so.</summary>
public sealed class ShowAD : Behaviour
{
    /// <summary>An interstitial each time the object is shown.</summary>
    public bool isEnableShow;

    /// <summary>The alternating advert each time the object is shown.</summary>
    public bool isDiffrentShow;

    protected override void OnEnable()
    {
        if (isEnableShow) ShowCustomAd();
        if (isDiffrentShow) ADSS.Ins.ShowDiffrentAD();
    }

    public void ShowYS() => ADSS.Ins.ShowCustomAd();
    public void ShowCustomAd() => ADSS.Ins.ShowCustomAd();
    public void ShowJlVideo() => ADSS.Ins.ShowJlVideo();
    public void CleanPackageData() => ADSS.Ins.CleanPackageData();
    public void StartGame() => ADSS.Ins.StartGame();

    /// <summary>A rewarded video whose reward runs <paramref name="reward"/>.</summary>
    public void Show_JL(Action reward)
    {
        ADSS.Ins.rewardCallback = () => reward();
        ADSS.Ins.ShowRewardVideoAd();
    }

    /// <summary>Home: "Home" is no scene of this game, whose home is the menu.</summary>
    public void 首页() => Scenes.Load(SceneLoadAnalytics.MenuScene);

    public void AddToDesk() { }
}
