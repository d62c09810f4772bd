using System.Collections;
using Engine;

namespace Game;

/// <summary>The quick-message panel: a text shown for some seconds of game time; a new text restarts the wait.</summary>
public sealed class QmsgCtrlN : Behaviour
{
    public const float DefaultSeconds = 5f;

    public static QmsgCtrlN? Instance { get => WorldSingleton<QmsgCtrlN>.Value; set => WorldSingleton<QmsgCtrlN>.Value = value; }

    public SceneObject? QuickMessagePanel;
    public Text? MessageText;
    private Routine? closing;

    protected override void Awake()
    {
        Instance = this;
        if (QuickMessagePanel.IsAlive()) QuickMessagePanel!.SetActive(false);
    }

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> of game time (5 when 0 or less).</summary>
    public void SetText(string text, float seconds)
    {
        if (!QuickMessagePanel.IsAlive()) return;
        QuickMessagePanel!.SetActive(true);
        if (MessageText.IsAlive()) MessageText!.Content = text;
        StopRoutine(closing);
        closing = StartRoutine(CloseAfter(seconds > 0f ? seconds : DefaultSeconds));
    }

    private IEnumerator CloseAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        closing = null;
        ClosePanel();
    }

    public void ClosePanel()
    {
        StopRoutine(closing);
        closing = null;
        if (QuickMessagePanel.IsAlive()) QuickMessagePanel!.SetActive(false);
    }

    protected override void OnDisable() => ClosePanel();
}
