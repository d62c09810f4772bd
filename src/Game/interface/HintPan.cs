/*
 * Writes a text into the panel and shows it, while Activity tells listeners of showing and hiding
 * from the enable callbacks, so a switch made elsewhere is reported too.
 */
using Engine;

namespace Game;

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
