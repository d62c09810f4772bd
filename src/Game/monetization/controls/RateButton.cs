using Engine;

namespace Game;

/// <summary>The rate button: opens the game's page in the store (the in-window host's page while none is set).</summary>
public sealed class RateButton : Behaviour
{
    protected override void Awake() => SceneObject.SetActive(true);

    public void DoAction() =>
        UrlOpen.Open(PublisherSettings.Current.StorePage, GameText.Get("publisher.page.store"), GameText.Get("publisher.page.empty"));
}
