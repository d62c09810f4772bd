/*
 * Gathers fixed strings as compile-time constants, with no logic or state. Single names come
 * first, then log texts and cities, and last the slash-separated paths, which repeat single names.
 * Each constant is its own literal, so nothing links a path to the names inside it, and a changed
 * name has to be changed in both places. The holiday table is a raw string, so its JSON quotes
 * need no escapes; entries are keyed by month and day, with the holiday flag true for a day off
 * and false for a make-up working day.
 */
namespace Game;

/// <summary>
/// The publisher's names as its screens and services know them: object names the panels are found by, log lines,
/// the restricted cities and the 2024 holiday table. None is shown to the player.
/// </summary>
public static class PublisherNames
{
    /// <summary>
    /// Also occurs inside SignInRow and SignedIn, so these names are told apart only by comparing
    /// the full text, not by a substring search.
    /// </summary>
    public const string SignIn = "签到";
    public const string Raffle = "抽奖";
    public const string Stamina = "体力";
    /// <summary>
    /// SignIn with one character in front; Wheel is built from Raffle in the same way.
    /// </summary>
    public const string SignInRow = "主签到";
    public const string Wheel = "主抽奖";
    public const string Home = "主页";
    public const string Coins = "金币";
    /// <summary>
    /// Starts with the whole of Coins, and is the last step of both HomeCoinGift and NoCoinsGift.
    /// </summary>
    public const string CoinGift = "金币激励";
    public const string StaminaGift = "体力激励";
    public const string NoCoins = "金币不足";
    /// <summary>
    /// The shortest of the claim names: ClaimDouble and ClaimSingle end with it and PrizeTaken
    /// begins with it, so a partial match would confuse the four.
    /// </summary>
    public const string Claim = "领取";
    public const string ClaimDouble = "双倍领取";
    public const string ClaimSingle = "单倍领取";
    public const string SignedIn = "签到成功";
    public const string PrizeTaken = "领取成功";
    public const string Close = "关闭";
    public const string StaminaVideo = "视频体力";
    public const string StaminaForCoins = "金币体力";
    public const string StaminaGained = "获得体力";
    /// <summary>
    /// Mixes a Latin prefix with the text of Coins; an exact lookup needs both parts, including the
    /// capital T.
    /// </summary>
    public const string PrizeLabel = "Text金币";
    public const string HiddenLog = "隐藏";
    public const string PolicyReady = "隐私政策检测器已就绪";
    public const string MoreGameReady = "更多精彩检测器已就绪";
    public const string ZhuXiaoReady = "HWZhuXiao已就绪";
    public const string EmailReady = "邮箱检测器已就绪";
    /// <summary>
    /// The three cities carry the suffix for "city", so a name without that last character is not
    /// equal to them.
    /// </summary>
    public const string Shenzhen = "深圳市";
    public const string Chengdu = "成都市";
    public const string Nanjing = "南京市";
    /// <summary>
    /// Spells out Home, Coins and CoinGift joined by slashes, from parent to child.
    /// </summary>
    public const string HomeCoinGift = "主页/金币/金币激励";
    public const string HomeStaminaGift = "主页/体力/体力激励";
    /// <summary>
    /// Starts at NoCoins instead of Home, so the same CoinGift name leads to a different object
    /// than HomeCoinGift does.
    /// </summary>
    public const string NoCoinsGift = "金币不足/金币激励";

    /// <summary>2024's official days off and make-up working days, one JSON text.</summary>
    public const string HolidayTable = """{"code":0,"holiday":{"01-01":{"holiday":true,"name":"元旦","wage":3,"date":"2024-01-01","rest":1},"02-04":{"holiday":false,"name":"春节前补班","wage":1,"after":false,"target":"春节","date":"2024-02-04","rest":29},"02-10":{"holiday":true,"name":"初一","wage":3,"date":"2024-02-10"},"02-11":{"holiday":true,"name":"初二","wage":3,"date":"2024-02-11"},"02-12":{"holiday":true,"name":"初三","wage":3,"date":"2024-02-12"},"02-13":{"holiday":true,"name":"初四","wage":3,"date":"2024-02-13"},"02-14":{"holiday":true,"name":"初五","wage":2,"date":"2024-02-14"},"02-15":{"holiday":true,"name":"初六","wage":2,"date":"2024-02-15"},"02-16":{"holiday":true,"name":"初七","wage":2,"date":"2024-02-16"},"02-17":{"holiday":true,"name":"初八","wage":2,"date":"2024-02-17"},"02-18":{"holiday":false,"name":"春节后补班","wage":1,"after":true,"target":"春节","date":"2024-02-18"},"04-04":{"holiday":true,"name":"清明节","wage":3,"date":"2024-04-04"},"04-05":{"holiday":true,"name":"清明节","wage":2,"date":"2024-04-05"},"04-06":{"holiday":true,"name":"清明节","wage":2,"date":"2024-04-06"},"04-07":{"holiday":false,"name":"清明节后补班","wage":1,"after":true,"target":"清明节","date":"2024-04-07"},"04-28":{"holiday":false,"name":"劳动节前补班","wage":1,"after":false,"target":"劳动节","date":"2024-04-28"},"05-01":{"holiday":true,"name":"劳动节","wage":3,"date":"2024-05-01"},"05-02":{"holiday":true,"name":"劳动节","wage":2,"date":"2024-05-02"},"05-03":{"holiday":true,"name":"劳动节","wage":2,"date":"2024-05-03"},"05-04":{"holiday":true,"name":"劳动节","wage":2,"date":"2024-05-04"},"05-05":{"holiday":true,"name":"劳动节","wage":2,"date":"2024-05-05"},"05-11":{"holiday":false,"name":"劳动节后补班","wage":1,"after":true,"target":"劳动节","date":"2024-05-11"},"06-08":{"holiday":true,"name":"端午节","wage":2,"date":"2024-06-08"},"06-09":{"holiday":true,"name":"端午节","wage":2,"date":"2024-06-09"},"06-10":{"holiday":true,"name":"端午节","wage":3,"date":"2024-06-10"},"09-14":{"holiday":false,"name":"中秋节前补班","wage":1,"after":false,"target":"中秋节","date":"2024-09-14"},"09-15":{"holiday":true,"name":"中秋节","wage":2,"date":"2024-09-15"},"09-16":{"holiday":true,"name":"中秋节","wage":2,"date":"2024-09-16"},"09-17":{"holiday":true,"name":"中秋节","wage":3,"date":"2024-09-17"},"09-29":{"holiday":false,"name":"国庆节前补班","wage":1,"after":false,"target":"国庆节","date":"2024-09-29"},"10-01":{"holiday":true,"name":"国庆节","wage":3,"date":"2024-10-01"},"10-02":{"holiday":true,"name":"国庆节","wage":3,"date":"2024-10-02"},"10-03":{"holiday":true,"name":"国庆节","wage":3,"date":"2024-10-03"},"10-04":{"holiday":true,"name":"国庆节","wage":2,"date":"2024-10-04"},"10-05":{"holiday":true,"name":"国庆节","wage":2,"date":"2024-10-05"},"10-06":{"holiday":true,"name":"国庆节","wage":2,"date":"2024-10-06"},"10-07":{"holiday":true,"name":"国庆节","wage":2,"date":"2024-10-07"},"10-12":{"holiday":false,"name":"国庆节后补班","wage":1,"after":true,"target":"国庆节","date":"2024-10-12"}}}""";
}
