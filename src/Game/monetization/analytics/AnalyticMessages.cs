namespace Game;

public class AnalyticMessages
{
    public static void OpenInteractiveBulding(string kind)
        => UserAnalytics.PushMessageSent(AnalyticsTexts.OpenInteractiveBuilding(kind));
}
