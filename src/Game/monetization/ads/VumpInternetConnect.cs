using Engine;

namespace Game;

/// <summary>Opens the no-internet window once, as soon as the network is found unreachable.</summary>
public sealed class VumpInternetConnect : Behaviour
{
    public SceneObject? internetWindowUI;
    public bool openInternetOFFwindow;

    protected override void Awake() => openInternetOFFwindow = false;

    protected override void Update()
    {
        if (openInternetOFFwindow || NetworkReach.Reachable) return;
        // A warning: being offline is the player's situation, not a fault of the game.
        Log.Warning("Error. Check internet connection!");
        OpenWindow();
    }

    public void OpenWindow()
    {
        openInternetOFFwindow = true;
        if (internetWindowUI.IsAlive()) internetWindowUI!.SetActive(true);
    }
}
