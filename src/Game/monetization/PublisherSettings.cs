using Engine;

namespace Game;

/// <summary>
/// The publisher's and the developer's addresses, a world service. Every one is empty by default, and an empty one
/// sends nothing: the game asks no server and opens no page unless it is set.
/// </summary>
public sealed class PublisherSettings
{
    /// <summary>Host name of the publisher's region service ("/getIp" is asked there over HTTPS).</summary>
    public string RegionHost { get; set; } = "";

    /// <summary>Address of the developer's promotion document (JSON).</summary>
    public string PromoDocument { get; set; } = "";

    /// <summary>The game's page in the store, opened by the rate button.</summary>
    public string StorePage { get; set; } = "";

    /// <summary>The customer-service mail domain shown after "@" on the e-mail label.</summary>
    public string MailDomain { get; set; } = "";

    /// <summary>
    /// The publisher's screens that open by themselves (the splash with its policy panel, the rewards panel) are
    /// built into the game scene. The executable turns them on; rigs that test something else leave them off.
    /// </summary>
    public bool StartScreens { get; set; }

    public static PublisherSettings Current => World.Current?.Services.Get<PublisherSettings>() ?? new();

    /// <summary>The executable's settings: the addresses from the environment, the start screens on.</summary>
    public static PublisherSettings FromEnvironment() => new()
    {
        RegionHost = Environment.GetEnvironmentVariable("GRITSTONE_REGION_HOST") ?? "",
        PromoDocument = Environment.GetEnvironmentVariable("GRITSTONE_PROMO_URL") ?? "",
        StorePage = Environment.GetEnvironmentVariable("GRITSTONE_STORE_PAGE") ?? "",
        MailDomain = Environment.GetEnvironmentVariable("GRITSTONE_MAIL_DOMAIN") ?? "",
        StartScreens = true,
    };
}
