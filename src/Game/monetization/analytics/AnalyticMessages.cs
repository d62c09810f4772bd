using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Game;

public class AnalyticMessages
{
    public static void OpenInteractiveBulding(string kind)
        => UserAnalytics.PushMessageSent(AnalyticsTexts.OpenInteractiveBuilding(kind));
}
