namespace Game;

/// <summary>One save record: a preference key with its reader and writer.</summary>
public sealed class RecordPD(string name, Action<string>? forLoad, Func<string>? forSave, bool isDelete)
{
    public string Name { get; } = name;
    public Action<string>? ForLoad { get; } = forLoad;
    public Func<string>? ForSave { get; } = forSave;
    public bool IsDelete { get; } = isDelete;
}
