/*
 * Shows a notice in one of two labels and passes its button's events on to listeners.
 * SetParameters picks the label from the message type, fills it and opens the panel through
 * Active; closing is left to the caller, as OnButton only forwards.
 */
using Engine;

namespace Game;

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
        // The first call always goes through, since isActive starts as false and a first
        // Active(false) would otherwise leave a visible object on.
        if (__isInit && state == isActive) return;
        __isInit = true;
        isActive = state;
        SceneObject.SetActive(state);
    }
}
