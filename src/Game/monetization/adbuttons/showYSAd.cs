using Engine;

namespace Game;

/// <summary>Turns every button under its object, found once at start, into an interstitial trigger.</summary>
[NotPlaced("no screen of this edition carries advert buttons")]
public sealed class showYSAd : Behaviour
{
    public Button[] objs = [];

    protected override void Start()
    {
        objs = SceneObject.GetComponentsInChildren<Button>(true);
        foreach (var b in objs) b.OnClick.AddListener(OnClick);
    }

    public void OnClick() => ADSS.Ins.ShowCustomAd();
}
