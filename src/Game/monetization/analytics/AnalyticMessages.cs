/*
 * Forwards a building kind, worded by AnalyticsTexts, to the UserAnalytics funnel.
 */
namespace Game;

[NotPlaced("a piece of another platform's or the publisher's build")]
public class AnalyticMessages
{
    public static void OpenInteractiveBulding(string kind)
        => UserAnalytics.PushMessageSent(AnalyticsTexts.OpenInteractiveBuilding(kind));
}
