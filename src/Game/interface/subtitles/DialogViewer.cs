using Engine;

namespace Game;

/// <summary>The subtitle service: lines with their own seconds, in the small one-line panel on game time or the large one on real time.</summary>
public sealed class DialogViewer : Behaviour
{
    public static DialogViewer? I { get => WorldSingleton<DialogViewer>.Value; set => WorldSingleton<DialogViewer>.Value = value; }

    public const float DefaultSeconds = 5f;

    /// <summary>One subtitle line: the whole text as shown (the speaker's name first, where the line has one) and its seconds.</summary>
    public readonly struct RecordDialog(string text, float time)
    {
        public readonly string text = text ?? "";
        public readonly float time = time;

        public override string ToString() => text + " (" + time.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s)";
    }

    public IPanelElementUI? UIPanelMacroDialog, UIPanelMiniDialog;
    public Text? MacroText, MiniText;
    public event Action? OnBeginDialogShow, OnBeginMicroDialogShow, OnDialogWasShown;

    /// <summary>The player cut the large panel's line short.</summary>
    public event Action? OnSkipOneRecordDialog;

    /// <summary>Freezes the lines and the idle events, as a notice's deep pause does.</summary>
    public bool DeepPaused;
    public bool isDialogShow;
    private bool unscale;
    private string[] texts = [];
    private float[] times = [];
    private int index;
    private float left;
    private bool skipCurrentText;

    public string CurrentLine => isDialogShow && index < texts.Length ? texts[index] : "";

    protected override void Awake() => I = this;

    public void ManualShow(string[]? lines, bool macro, float timer)
    {
        if (lines is null || lines.Length == 0) return;
        Begin(lines, lines.Select(_ => timer > 0f ? timer : DefaultSeconds).ToArray(), macro);
    }

    public void ManualShow(string? text, bool macro, float timer)
    {
        if (string.IsNullOrEmpty(text)) return;
        Begin([text], [timer > 0f ? timer : DefaultSeconds], macro);
    }

    public void ManualShow(string[]? lines, float[]? timers, bool macro)
    {
        if (lines is null || lines.Length == 0) return;
        if (timers is null || timers.Length == 0) { ManualShow(lines, macro, DefaultSeconds); return; }
        Begin(lines, lines.Select((_, i) => i < timers.Length && timers[i] > 0f ? timers[i] : DefaultSeconds).ToArray(), macro);
    }

    private void Begin(string[] lines, float[] seconds, bool macro)
    {
        texts = lines;
        times = seconds;
        index = 0;
        left = times[0];
        skipCurrentText = false;
        unscale = macro;
        isDialogShow = true;
        if (UIPanelMacroDialog.IsAlive()) UIPanelMacroDialog.Active(macro);
        if (UIPanelMiniDialog.IsAlive()) UIPanelMiniDialog.Active(!macro);
        ShowLine();
        if (macro) OnBeginDialogShow?.Invoke(); else OnBeginMicroDialogShow?.Invoke();
    }

    private void ShowLine()
    {
        var label = unscale ? MacroText : MiniText;
        if (label.IsAlive()) label.Content = texts[index];
    }

    protected override void Update()
    {
        if (DeepPaused || (ControllerMessageForUser.I.IsAlive() && ControllerMessageForUser.I.deepPaused)) return;
        if (!isDialogShow) { Hide(); return; }
        if (!skipCurrentText)
        {
            left -= unscale ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
            if (left > 0f) return;
        }
        skipCurrentText = false;
        if (++index >= texts.Length) { Hide(); return; }
        left = times[index];
        ShowLine();
    }

    /// <summary>Cuts the current line short: the next one shows on the next step (the last one hides the panel).</summary>
    public void SkipOneRecordDialog()
    {
        if (!isDialogShow) return;
        skipCurrentText = true;
        OnSkipOneRecordDialog?.Invoke();
    }

    /// <summary>The large panel's skip button: acts on release.</summary>
    public void OnSkipButton(int id, bool pressed)
    {
        if (!pressed) SkipOneRecordDialog();
    }

    public void Hide()
    {
        if (UIPanelMacroDialog.IsAlive()) UIPanelMacroDialog.Active(false);
        if (UIPanelMiniDialog.IsAlive()) UIPanelMiniDialog.Active(false);
        if (MiniText.IsAlive()) MiniText.Content = "";
        isDialogShow = false;
        OnDialogWasShown?.Invoke();
    }
}
