using Engine;

namespace Game;

/// <summary>The banner's buttons: they reach the banner controller, when there is one.</summary>
public sealed class BannerOpener : Behaviour
{
    public void URLOpen()
    {
        if (BannerController.Instance.IsAlive()) BannerController.Instance!.URLOpen();
    }

    public void Close()
    {
        if (BannerController.Instance.IsAlive()) BannerController.Instance!.Close();
    }
}
