namespace Game;

/// <summary>The receiver of the repeating local notification (a native one on a phone, drawn in the window on a desktop).</summary>
public interface INotificationReceiver
{
    void ShowNotification(string[] texts, int periodSeconds, int signal, bool realtime);
}
