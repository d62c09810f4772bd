using System.Collections;
using Engine;

namespace Game;

public enum TypeMessageForUser { Message = 0, MessageWithIcon = 1 }

/// <summary>The notice panel: a text alone or beside an icon, and one button.</summary>
public sealed class UImsgFUserN : Behaviour
{
    public Text? OnlyMessage, MessageWithIcon;
    public Image? Icon;
    public SceneObject? PanelObject;
    public bool __isInit;
    public bool isActive;

    /// <summary>The button's press (true) and release (false).</summary>
    public event Action<int, bool>? Button;

    public void OnButton(int id, bool pressed) => Button?.Invoke(id, pressed);

    public void SetParameters(string panelText, TypeMessageForUser type)
    {
        bool plain = type == TypeMessageForUser.Message;
        if (OnlyMessage.IsAlive()) OnlyMessage.Enabled = plain;
        if (MessageWithIcon.IsAlive()) MessageWithIcon.Enabled = !plain;
        if (Icon.IsAlive()) Icon.Enabled = !plain;
        var shown = plain ? OnlyMessage : MessageWithIcon;
        if (shown.IsAlive()) shown.Content = panelText ?? "";
        Active(true);
    }

    public void Active(bool state)
    {
        if (__isInit && state == isActive) return;
        __isInit = true;
        isActive = state;
        SceneObject.SetActive(state);
    }
}

/// <summary>
/// One-button notices that hold the game in a deep pause until the button is released; a focus loss shows the
/// pause notice. The deep pause is taken once: a second notice or focus loss while one is in force replaces the
/// text only, so the soft-pause state and the timers' pause start stay those of the first.
/// </summary>
public sealed class ControllerMessageForUser : Behaviour
{
    private static readonly WorldStatic<ControllerMessageForUser?> iSlot = new();
    public static ControllerMessageForUser? I { get => iSlot.Value; set => iSlot.Value = value; }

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

    public void SetMessage(string msg, TypeMessageForUser type)
    {
        DeepPause();
        if (UIMessagePanel.IsAlive()) UIMessagePanel.SetParameters(msg, type);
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

    private void DeepPause()
    {
        if (deepPaused) return;
        deepPaused = true;
        isLastPaused = GameController.Paused;
        GameController.Pause(true);
        AudioController.DeepPause(true);
        if (TimCtrlN.Instance.IsAlive()) TimCtrlN.Instance.DeepPauseTimers(true);
        ADSS.Ins.ShowCustomAd();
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

/// <summary>The small hint panel.</summary>
public sealed class HintPan : Behaviour
{
    public Text? HintText;

    public event Action<bool>? Activity;

    public void Init()
    {
        if (!HintText) HintText = GetComponentInChildren<Text>(true);
    }

    public void SetText(string text)
    {
        if (HintText.IsAlive()) HintText.Content = text;
        Active(true);
    }

    public void Active(bool status) => SceneObject.SetActive(status);

    protected override void OnEnable() => Activity?.Invoke(true);
    protected override void OnDisable() => Activity?.Invoke(false);
}

/// <summary>Shows a short hint for a number of real seconds.</summary>
public sealed class ControllerHintMessage : Behaviour
{
    private static readonly WorldStatic<ControllerHintMessage?> iSlot = new();
    public static ControllerHintMessage? I { get => iSlot.Value; set => iSlot.Value = value; }

    public const float DefaultSeconds = 5f;

    public HintPan? UI;
    private Routine? timer;

    public sealed class HintInfo
    {
        public string Text = "";
        public float Timer;
    }

    protected override void Awake() => I = this;

    protected override void Start()
    {
        if (!UI) return;
        UI!.Init();
        UI.Activity += OnActivity;
    }

    protected override void OnDestroy()
    {
        if (UI.IsAlive()) UI.Activity -= OnActivity;
        if (I == this) I = null;
    }

    public void Registry(string? str, float seconds)
    {
        if (string.IsNullOrEmpty(str) || !UI) return;
        StopHintTimer();
        timer = StartRoutine(HintTimer(seconds > 0f ? seconds : DefaultSeconds));
        UI!.SetText(str);
    }

    public void OnActivity(bool status)
    {
        if (!status) StopHintTimer();
    }

    private void StopHintTimer()
    {
        if (timer is null) return;
        StopRoutine(timer);
        timer = null;
    }

    private IEnumerator HintTimer(float seconds)
    {
        float end = Clock.UnscaledTime + seconds;
        while (Clock.UnscaledTime < end) yield return null;
        timer = null;
        if (UI.IsAlive()) UI.Active(false);
    }
}
