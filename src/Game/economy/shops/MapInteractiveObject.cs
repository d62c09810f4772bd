using Engine;

namespace Game;

/// <summary>The entrance zone of an enterable building: stepping in offers the building through the entry dialog.</summary>
public sealed class MapInteractiveObject : TriggerZone
{
    public ObjectType Type;
    public int ID;

    protected override void Awake()
    {
        base.Awake();
        Enter += EnterToZone;
    }

    public void EnterToZone()
    {
        if (CtrlGoToBild.I.IsAlive()) CtrlGoToBild.I.EnterToInteractive(Type, ID, AnalyticMessage);
    }

    public void AnalyticMessage() => UserAnalytics.PushMessageSent("USER_ACTION_EVENTS:{ Open " + Type + "} ");
}
