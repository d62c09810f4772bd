using Engine;

namespace Game;

/// <summary>Watches the network; after a long enough outage it tells the player through a deep-pause notice.</summary>
public sealed class InitAdCernel : Behaviour
{
    public bool access;
    public float timerForMessage;
    public float defaultTimeForMessage = 120f;
    public float PeriodCheckAccessInternet = 30f;

    protected override void Awake()
    {
        AccessInternet();
        // On game time: the checks stop while the time scale is 0.
        InvokeRepeating(nameof(AccessInternet), PeriodCheckAccessInternet, PeriodCheckAccessInternet);
    }

    /// <summary>One check of the network.</summary>
    public void AccessInternet()
    {
        bool reachable = NetworkReach.Reachable;
        if (reachable)
        {
            access = true;
            timerForMessage = 0f;
            return;
        }
        access = false;
        timerForMessage += PeriodCheckAccessInternet;
        if (timerForMessage + 0.1f < defaultTimeForMessage) return;
        timerForMessage = 0f;
        var notices = ControllerMessageForUser.I;
        // No advert over it: offline none could be served, and the player must read this one.
        if (notices.IsAlive())
            notices!.SetMessage(GameText.Get("network.lost"), TypeMessageForUser.MessageWithIcon, advert: false);
    }
}
