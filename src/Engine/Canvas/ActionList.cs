namespace Engine;

/// <summary>A list of no-argument listeners, as buttons and triggers hold them.</summary>
public sealed class ActionList
{
    private readonly List<Action> listeners = [];
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;
    public void Invoke() { foreach (var a in listeners.ToArray()) Guard.Run(a); }
}
