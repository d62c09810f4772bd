/*
 * Plays a crane scene and hands the game back to the player. Cutscene3 fades out, DeinitPlayerPt2
 * swaps car, player and camera behind the black screen, and CraneMove starts RotateCrane when it
 * clears. That routine drives the crane frame by frame, steered by the arrow's deviation, the
 * magnet height and the pick-up event. Once the turned load starts down, EndCraneMove fades out
 * into ENDITALREADY, which restores the controls and calls MainIterator. Crane, container and
 * doors come from Global, where part 2 put them.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Story mission 1, part 3: behind a fade the view turns to a fixed crane camera and the crane plays a scripted load:
/// the magnet goes down onto the container, takes it, swings it half a turn and lowers it. Then the player gets his
/// controls back and the mission completes.
/// </summary>
public sealed class QuestTutorP3 : Behaviour, ITask<QuestTutorMainN>
{
    public const float FadeSeconds = 1f, EndFadeSeconds = 1.5f, ReleaseDelay = 0.5f;
    /// <summary>
    /// Heights are on the scale of MagnetHeight, where lower is more negative: -3 ends the lift, -4
    /// starts the closing fade and -12 releases the load.
    /// </summary>
    public const float HalfTurn = 180f, RaisedHeight = -3f, EndHeight = -4f, DropHeight = -12f;

    public Transform? CraneCam, CameraPosCrane, PlayerPosCrane;
    public PickingCrane? pickCran;
    public SceneObject? Cont;
    public List<Transform> DoorsTF = [];
    public FreeLookCam? camFreeLook;
    public MobileJoystick? itJoy;
    public QuestTutorMainN? ctrlTutor;
    public float floatCran;
    /// <summary>
    /// contOnsomeN switches RotateCrane from reaching down to lifting and turning; questEnd keeps
    /// it from asking for the ending twice.
    /// </summary>
    public bool contOnsomeN, questEnd;
    public int stateTask;

    public void TaskStart(QuestTutorMainN task)
    {
        ctrlTutor = task;
        camFreeLook = FreeLookCam.I;
        itJoy = MobileJoystick.I;
        var g = task.Global;
        pickCran = g.Crane.IsAlive() ? g.Crane!.GetComponent<PickingCrane>() : null;
        Cont = g.Container;
        DoorsTF = g.ContainerDoors;
        if (Cont.IsAlive()) Cont!.Tag = PickingCrane.LoadTag;
        Cutscene3();
    }

    private void Cutscene3()
    {
        if (UIGamePanel.I) UIGamePanel.I!.SceneObject.SetActive(false);
        var car = ctrlTutor.IsAlive() ? ctrlTutor!.Global.PlayerCar : null;
        // Holds the car still while the screen goes dark, until DeinitPlayerPt2 switches it off.
        if (car.IsAlive() && car!.RB.IsAlive()) car.RB!.IsKinematic = true;
        QuestTutorP1.ActionOnShowBlackScreen(() =>
        {
            DeinitPlayerPt2();
            QuestTutorP1.ActionOnHideBlackScreen(CraneMove, FadeSeconds);
        }, FadeSeconds);
    }

    private void DeinitPlayerPt2()
    {
        var car = ctrlTutor.IsAlive() ? ctrlTutor!.Global.PlayerCar : null;
        // The player leaves the car before it goes away, so he is not carried off with it.
        if (PlCtrl.I) PlCtrl.I!.CarControl.GetOutOfVehicle();
        if (car.IsAlive()) car!.GO.SetActive(false);
        if (pickCran.IsAlive()) pickCran!.SceneObject.SetActive(true);
        var info = PlScrN.Info;
        if (info.IsAlive() && PlayerPosCrane.IsAlive()) info!.TF.SetPositionAndRotation(PlayerPosCrane!.Position, PlayerPosCrane.Rotation);
        if (CraneCam.IsAlive() && CameraPosCrane.IsAlive()) CraneCam!.SetPositionAndRotation(CameraPosCrane!.Position, CameraPosCrane.Rotation);
        if (itJoy.IsAlive()) itJoy!.Hide();
        if (camFreeLook.IsAlive())
        {
            camFreeLook!.SetMode(CameraState.HANDLE);
            camFreeLook.TurnOff();
        }
        if (CraneCam.IsAlive()) CraneCam!.SceneObject.SetActive(true);
        // Local to the parent, so each door lines up with the container whatever way that stands.
        foreach (var d in DoorsTF) if (d.IsAlive()) d.LocalRotation = Quaternion.Identity;
    }

    private void CraneMove()
    {
        // Without a crane no pick-up could ever happen, so the part goes straight to its ending.
        if (!pickCran.IsAlive()) { EndCraneMove(); return; }
        pickCran!.OnPickedUp += GrabbedContainer;
        StartRoutine(nameof(RotateCrane));
    }

    private void GrabbedContainer() => contOnsomeN = true;

    [MessageReceiver]
    private IEnumerator RotateCrane()
    {
        var body = Cont.IsAlive() ? Cont!.GetComponent<Rigidbody>() : null;
        // Lets physics act on the container while the crane handles it.
        if (body.IsAlive()) body!.IsKinematic = false;
        var endOfFrame = new WaitForEndOfFrame();
        bool first = true;
        while (pickCran.IsAlive())
        {
            var crane = pickCran!;
            float h = crane.MagnetHeight;
            bool stop = false;
            // Uses the deviation stored by the previous pass, which is why the first pass skips
            // it. The container is let go before it is hidden and the crane reset.
            if (!first && floatCran >= HalfTurn && h < DropHeight)
            {
                crane.Drop();
                if (Cont.IsAlive()) Cont!.SetActive(false);
                crane.Reset();
                stop = true;
            }
            first = false;
            floatCran = crane.GetArrowDeviation();
            // Before the half turn an empty magnet only goes down. With the load it rises until -3
            // while turning: at -8 the call is Move(2, 0.2), at -2.5 it is Move(0, 0.2).
            if (floatCran < HalfTurn)
            {
                if (contOnsomeN) crane.Move(h < RaisedHeight ? 2f : 0f, 0.2f);
                else crane.Move(-1f, 0f);
            }
            else if (h >= DropHeight) crane.Move(-1f, 0f);
            // Starts the fade while the load is still sinking: at 181 degrees, -3.5 does nothing
            // yet and -4.2 ends the scene. The loop itself carries on towards -12.
            if (!questEnd && floatCran >= HalfTurn && h < EndHeight) EndCraneMove();
            if (stop) yield break;
            yield return endOfFrame;
        }
    }

    /// <summary>
    /// Reached from RotateCrane or, without a crane, from CraneMove. questEnd is set before the
    /// fade because the loop keeps testing it each frame.
    /// </summary>
    private void EndCraneMove()
    {
        if (pickCran.IsAlive()) pickCran!.OnPickedUp -= GrabbedContainer;
        questEnd = true;
        QuestTutorP1.ActionOnShowBlackScreen(ENDITALREADY, EndFadeSeconds);
    }

    /// <summary>
    /// Runs behind the black screen, so the camera change is not seen. The fixed camera goes off
    /// before the player's rig is turned on again.
    /// </summary>
    public void ENDITALREADY()
    {
        if (PlCtrl.I) PlCtrl.I!.CarControl.GetOutOfVehicle();
        if (UIGamePanel.I) UIGamePanel.I!.SceneObject.SetActive(true);
        if (CraneCam.IsAlive()) CraneCam!.SceneObject.SetActive(false);
        if (camFreeLook.IsAlive()) camFreeLook!.TurnOn();
        if (pickCran.IsAlive()) pickCran!.Transform.SetParent(null, true);
        var info = PlScrN.Info;
        if (info.IsAlive())
        {
            // Gives the player a physical body again, in case an earlier scene left him kinematic
            // or without a collider.
            if (info!.RB.IsAlive()) { info.RB!.UseGravity = true; info.RB.IsKinematic = false; }
            if (info.CLD.IsAlive()) info.CLD!.Enabled = true;
        }
        if (itJoy.IsAlive()) itJoy!.Show();
        if (camFreeLook.IsAlive()) camFreeLook!.SetMode(CameraState.HANDLE);
        if (CheckPointArrow.Instance) CheckPointArrow.Instance!.Clear();
        QuestTutorP1.ActionOnHideBlackScreen(() => AdGenerator.ShowAnyAD(true, -1), EndFadeSeconds);
        UserAnalytics.PushMessageSent(AnalyticsTexts.MissionPartComplete(1, 3));
        if (ctrlTutor.IsAlive()) ctrlTutor!.MainIterator();
    }

    /// <summary>
    /// The crane was moved to the scene root, so it remains when this object goes half a second
    /// later.
    /// </summary>
    public void TaskRelease() => EngineObject.Destroy(SceneObject, ReleaseDelay);

    public void TaskBreak() { }
    public int GetState() => stateTask;
}
