using Engine;

namespace Game;

/// <summary>Hands the repeating local notification to the receiver once, then removes itself.</summary>
public sealed class LocalNotifications : Behaviour
{
    public enum TypeSignal { Lights = 0, Vibrate = 1, Lights_Vibrate = 2 }

    public string[] RusTexts = [];
    public string[] EngTexts = [];
    public int PeriodNotifyInSeconds = 43200;
    public TypeSignal TypeSignalNotify;
    public bool RealtimeSend = true;

    // At the start, once the scene data (the texts) is in place.
    protected override void Start()
    {
        var chosen = Application.SystemLanguage == SystemLanguage.Russian ? RusTexts : EngTexts;
        var receiver = World.Current?.Services.Get<INotificationReceiver>();
        if (receiver is null)
        {
            Destroy(this);
            return;
        }
        // The receiver gets the product name twice (title and ticker), then the texts to show in turn.
        var list = new List<string> { Application.ProductName, Application.ProductName };
        if (chosen.Length == 0) list.Add("Go to play!");
        else list.AddRange(chosen);
        int signal = TypeSignalNotify is TypeSignal.Vibrate or TypeSignal.Lights_Vibrate ? (int)TypeSignalNotify : 0;
        try { receiver.ShowNotification([.. list], PeriodNotifyInSeconds, signal, RealtimeSend); }
        catch (Exception e)
        {
            Log.Warning("Local notification not scheduled: " + e.Message);
            return;
        }
        Destroy(this);
    }
}
