/*
 * Shows and hides the phone panel and paces its ring. CellarPhCtrlN raises ViewPanel with a
 * caller's name, SetPanel opens the panel and starts RingingLoop, and a button's release goes
 * through OnButton to Answer or Reject, which close the panel before handing the outcome back to
 * CellarPhCtrlN. The panel's active flag is the state they share: DisablePanel clears it and
 * silences the clip, and the loop ends when it next looks at the flag.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The incoming-call panel: the caller's name, a ring every 10 seconds of game time while it shows, Answer (element 0)
/// and Reject (element 1). Answering while a mission runs counts as a reject. The panel closes when the player dies.
/// </summary>
public sealed class CellarPhoneUI : Behaviour
{
    public const float RingSeconds = 10f;

    public SceneObject? MobilePhonePanel;
    public Text? CallerNameText;
    public string defaultName = "-";
    public AudioSource? PhoneAudioSource;
    private readonly WaitForSeconds ringWait = new(RingSeconds);
    private Routine? ringing;

    protected override void Awake()
    {
        PhoneAudioSource = GetComponent<AudioSource>();
        if (PhoneAudioSource.IsAlive()) AudioController.RegisterSource(PhoneAudioSource, false);
        if (MobilePhonePanel.IsAlive()) MobilePhonePanel!.SetActive(false);
    }

    protected override void OnEnable()
    {
        CellarPhCtrlN.ViewPanel += SetPanel;
        GlobalEventInGame.PlayerIsDeath += DisablePanel;
    }

    protected override void OnDisable()
    {
        CellarPhCtrlN.ViewPanel -= SetPanel;
        GlobalEventInGame.PlayerIsDeath = GlobalEventInGame.Without(GlobalEventInGame.PlayerIsDeath, DisablePanel);
    }

    public bool Shown => MobilePhonePanel.IsAlive() && MobilePhonePanel!.ActiveSelf;

    public void SetPanel(string name)
    {
        if (CallerNameText.IsAlive()) CallerNameText!.Content = string.IsNullOrEmpty(name) ? defaultName : name;
        if (!MobilePhonePanel.IsAlive()) return;
        MobilePhonePanel!.SetActive(true);
        // The loop of a call just closed can still be inside its 10 s wait. Left running, it would
        // find the panel open again and ring alongside the new loop.
        if (ringing is not null) StopRoutine(ringing);
        ringing = StartRoutine(RingingLoop());
    }

    /// <summary>The buttons' handler: acts on release; element 0 answers, element 1 rejects.</summary>
    public void OnButton(int id, bool pressed)
    {
        if (pressed) return;
        if (id == 1) Reject();
        else if (id == 0) Answer();
    }

    public void Answer()
    {
        DisablePanel();
        if (QuestKosiliCtrl.I.IsAlive() && QuestKosiliCtrl.I!.haveMission) CellarPhCtrlN.RejectCall();
        else CellarPhCtrlN.AnswerToCall();
    }

    public void Reject()
    {
        DisablePanel();
        CellarPhCtrlN.RejectCall();
    }

    public void Ringing(bool isCall)
    {
        if (!PhoneAudioSource.IsAlive() || PhoneAudioSource!.Clip is null) return;
        if (isCall) { PhoneAudioSource.Stop(); PhoneAudioSource.Play(); }
        else PhoneAudioSource.Stop();
    }

    public void DisablePanel()
    {
        Ringing(false);
        if (MobilePhonePanel.IsAlive() && MobilePhonePanel!.ActiveSelf) MobilePhonePanel.SetActive(false);
    }

    private IEnumerator RingingLoop()
    {
        while (MobilePhonePanel.IsAlive() && MobilePhonePanel!.ActiveSelf)
        {
            // Read afresh on each pass, so a changed setting counts from the next ring. At any
            // value but 1 the panel still shows and the loop keeps waiting, only without sound.
            if (StaticData.PD is { } pd && pd.Sound == 1f) Ringing(true);
            yield return ringWait;
        }
        ringing = null;
    }
}
