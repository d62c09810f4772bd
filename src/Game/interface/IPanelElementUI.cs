using Engine;

namespace Game;

/// <summary>The base of every switchable panel: <see cref="Active"/> acts only on a change and tells listeners.</summary>
public class IPanelElementUI : Behaviour
{
    public int ID;

    /// <summary>-1 before the first call, then 0 hidden or 1 shown.</summary>
    public int isActive = -1;

    public event Action<int, bool>? OnActive;

    public void Active(bool state)
    {
        if (isActive == (state ? 1 : 0)) return;
        isActive = state ? 1 : 0;
        SceneObject.SetActive(state);
        OnActive?.Invoke(ID, state);
    }
}
