using Engine;

namespace Game;

/// <summary>The failed panel, with the reason line only for a reason.</summary>
public sealed class UIMissionFailedInfo : IPanelElementUI
{
    public Text? FailedText;

    public void Set(string? reason)
    {
        bool on = !string.IsNullOrEmpty(reason);
        if (FailedText.IsAlive())
        {
            FailedText!.SceneObject.SetActive(on);
            if (on) FailedText.Content = reason!;
        }
        Active(true);
    }
}
