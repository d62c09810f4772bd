using System.Text;
using Engine;

namespace Game;

/// <summary>
/// Reports set-up errors as one line starting with "ERROR ". Never throws; the caller goes on
/// without the missing piece. Listeners (a debug console, tests) hear every report; the world running on
/// the thread raises its own <see cref="World.Reported"/> too, so a test hears only its own world.
/// </summary>
public static class EditorDebugError
{
    private static readonly WorldStatic<StringBuilder> sbSlot = new(() => new StringBuilder());
    private static StringBuilder sb => sbSlot.Value;

    /// <summary>Every composed report, sent to analytics or not.</summary>
    private static readonly WorldStatic<Action<string>?> reportedSlot = new();
    public static event Action<string>? Reported { add => reportedSlot.Value += value; remove => reportedSlot.Value -= value; }

    public static void AnyError(Type type, string sendText, bool IsSendAnalytics)
    {
        sb.Append("ERROR ").Append(TypeName(type)).Append(": ").Append(sendText);
        SendMessage(IsSendAnalytics);
    }

    public static void ComponentIsNull(Type type, Type component, bool IsSendAnalytics)
    {
        sb.Append("ERROR ").Append(TypeName(type)).Append(": Component ").Append(TypeName(component)).Append(" is null");
        SendMessage(IsSendAnalytics);
    }

    public static void ObjectIsNull(Type type, string name, bool IsSendAnalytics)
    {
        sb.Append("ERROR ").Append(TypeName(type)).Append(": Object ").Append(name).Append(" is null");
        SendMessage(IsSendAnalytics);
    }

    public static void DublicateScript(Type type, SceneObject? firstGo, SceneObject? curGo, bool IsSendAnalytics)
    {
        sb.Append("ERROR ").Append(TypeName(type)).Append(": Dublicate on ").Append(NameOf(curGo))
          .Append(". First on ").Append(NameOf(firstGo));
        SendMessage(IsSendAnalytics);
    }

    /// <summary>
    /// For a scene's one-of-a-kind component waking: false, with the duplicate reported and <paramref name="self"/> removed,
    /// when another live one is <paramref name="current"/>.
    /// </summary>
    public static bool KeepFirst<T>(T self, T? current) where T : Behaviour
    {
        if (!current.IsAlive() || current == self) return true;
        DublicateScript(typeof(T), current!.SceneObject, self.SceneObject, false);
        EngineObject.Destroy(self);
        return false;
    }

    public static void SendMessage(bool send)
    {
        var text = sb.ToString();
        sb.Clear();
        if (send) UserAnalytics.PushMessageSent(text);
        World.ReportToCurrent(text);
        var listeners = reportedSlot.Value;
        if (listeners is null) return;
        foreach (var l in Delegate.EnumerateInvocationList(listeners))
        {
            try { l(text); }
            catch (Exception) { /* a broken listener must not break the reporter */ }
        }
    }

    internal static void ClearListeners() => reportedSlot.Value = null;

    // The runtime's name of a type, less our assembly's root namespace: reports name the game's types as their
    // authors did ("PlCtrl", "OptimizeOnDistance.RenderData").
    private static string TypeName(Type? t)
    {
        var name = t?.ToString() ?? "";
        return name.StartsWith(RootNamespace, StringComparison.Ordinal) ? name[RootNamespace.Length..] : name;
    }

    private const string RootNamespace = "Game.";

    private static string NameOf(SceneObject? go) => go.IsAlive() ? go.Name : "";
}
