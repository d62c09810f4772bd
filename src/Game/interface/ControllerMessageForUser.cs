using Engine;

namespace Game;

/// <summary>
/// One-button notices that hold the game in a deep pause until the button is released; a focus loss shows the
/// pause notice. The deep pause is taken once: a second notice or focus loss while one is in force replaces the
/// text only, so the soft-pause state and the timers' pause start stay those of the first.
/// </summary>
public sealed class ControllerMessageForUser : Behaviour
{
    public static ControllerMessageForUser? I { get => WorldSingleton<ControllerMessageForUser>.Value; set => WorldSingleton<ControllerMessageForUser>.Value = value; }

    public UImsgFUserN? UIMessagePanel;
    public string[] RusEng_AppPause = ["", ""];
    public bool isLastPaused;
    public bool focus;

    /// <summary>A deep pause is in force (taken and not yet dismissed).</summary>
    public bool deepPaused;

    protected override void Awake() => I = this;

    protected override void Start()
    {
        if (UIMessagePanel.IsAlive()) UIMessagePanel.Button += OnClickButton;
        else EditorDebugError.ComponentIsNull(typeof(ControllerMessageForUser), typeof(UImsgFUserN), false);
    }

    protected override void OnDestroy()
    {
        if (UIMessagePanel.IsAlive()) UIMessagePanel.Button -= OnClickButton;
        if (I == this) I = null;
    }

    /// <param name="advert">False for a notice the player must read first: no interstitial covers it.</param>
    public void SetMessage(string msg, TypeMessageForUser type, bool advert = true)
    {
        DeepPause(advert);
        if (UIMessagePanel.IsAlive()) UIMessagePanel.SetParameters(msg, type);
    }

    /// <summary>A notice is on screen.</summary>
    public bool Showing => UIMessagePanel.IsAlive() && UIMessagePanel!.isActive;

    private int keyClosedFrame = -1;

    /// <summary>A key closed a notice this frame, so nothing else takes that key press.</summary>
    public bool KeyTakenThisFrame => keyClosedFrame == Clock.FrameCount;

    // Enter or Esc does what the one button does.
    protected override void Update()
    {
        if (!Showing || !(Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape))) return;
        keyClosedFrame = Clock.FrameCount;
        OnClickButton(0, false);
    }

    protected override void OnApplicationFocus(bool focused) => ManualFocus(focused);

    public void ManualFocus(bool status)
    {
        if (status) return; // the desktop has no screen orientation to restore
        if (!focus)
        {
            focus = true;
            DeepPause();
        }
        string text = RusEng_AppPause is { Length: >= 2 } ? RusEng_AppPause[StaticData.RUL ? 0 : 1] : "";
        if (UIMessagePanel.IsAlive()) UIMessagePanel.SetParameters(text, TypeMessageForUser.Message);
    }

    /// <summary>An advert of the host's took the screen: as a loss of focus.</summary>
    public void OnShowAd() => ManualFocus(false);

    private void DeepPause(bool advert = true)
    {
        if (deepPaused) return;
        deepPaused = true;
        isLastPaused = GameController.Paused;
        GameController.Pause(true);
        AudioController.DeepPause(true);
        if (TimCtrlN.Instance.IsAlive()) TimCtrlN.Instance.DeepPauseTimers(true);
        if (advert) ADSS.Ins.ShowCustomAd();
    }

    public void OnClickButton(int id, bool pressed)
    {
        if (pressed) return;
        if (UIMessagePanel.IsAlive()) UIMessagePanel.Active(false);
        if (deepPaused)
        {
            AudioController.DeepPause(false);
            if (TimCtrlN.Instance.IsAlive()) TimCtrlN.Instance.DeepPauseTimers(false);
            GameController.Pause(isLastPaused);
            deepPaused = false;
        }
        focus = false;
    }
}
