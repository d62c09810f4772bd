/*
 * Takes its child transforms as grip points and passes them to an IK controller. Init loads the
 * targets and stores the callback, Active(true) then switches the bones and the controller on, and
 * the callback runs once when the right hand arrives.
 */
using Engine;

namespace Game;

/// <summary>The four points where the hands and elbows hold a gun model (its children 0 to 3).</summary>
public sealed class IkPosForWeapN : Behaviour
{
    public Transform? RightHand, LeftHand, RightElbow, LeftElbow;
    public IKCtrlN? ikCntrl;
    public Action? CallBack;
    /// <summary>
    /// True while OnArrived is subscribed, which keeps it to one subscription at a time.
    /// </summary>
    private bool attached;

    protected override void Awake()
    {
        var t = Transform;
        if (t.ChildCount > 0) RightHand = t.GetChild(0);
        if (t.ChildCount > 1) LeftHand = t.GetChild(1);
        if (t.ChildCount > 2) RightElbow = t.GetChild(2);
        if (t.ChildCount > 3) LeftElbow = t.GetChild(3);
    }

    // the gun's own holder first; the player's IK only for a gun that is not in a character's hands
    protected override void Start() => ikCntrl = GetComponentInParent<IKCtrlN>(true) ?? IKCtrlN.I;

    public void Init(Action? callback)
    {
        CallBack = callback;
        ikCntrl ??= GetComponentInParent<IKCtrlN>(true) ?? IKCtrlN.I;
        if (ikCntrl is null) return;
        // Speed 2 fills a weight of 1 in half a second. State false leaves the controller disabled
        // until Active(true).
        ikCntrl.MoveRightHandToNewObject(RightHand, RightHand, 1f, 1f, 2f, false);
        ikCntrl.MoveRightElbowToNewObject(RightElbow, RightElbow, 1f, 1f, 2f, false);
        ikCntrl.MoveLeftHandToNewObject(LeftHand, LeftHand, 1f, 1f, 2f, false);
        ikCntrl.MoveLeftElbowToNewObject(LeftElbow, LeftElbow, 1f, 1f, 2f, false);
    }

    public void Active(bool state)
    {
        ikCntrl ??= GetComponentInParent<IKCtrlN>(true) ?? IKCtrlN.I;
        if (ikCntrl is null) return;
        // Unsubscribing first means repeated Active(true) calls still give a single callback.
        if (attached) { ikCntrl.EndMoveRightHand -= OnArrived; attached = false; }
        if (state) { ikCntrl.EndMoveRightHand += OnArrived; attached = true; }
        ikCntrl.OnMoveRightHandToObject(state);
        ikCntrl.OnMoveRightElbowToObject(state);
        ikCntrl.OnMoveLeftHandToObject(state);
        ikCntrl.OnMoveLeftElbowToObject(state);
        ikCntrl.Enabled = state;
    }

    private void OnArrived()
    {
        // Unsubscribes before the callback runs, so a callback that calls Active(true) keeps its
        // new subscription.
        if (ikCntrl is not null && attached) { ikCntrl.EndMoveRightHand -= OnArrived; attached = false; }
        CallBack?.Invoke();
    }
}
