using Engine;

namespace Game;

/// <summary>
/// The one way the game opens an address for the player. Only absolute http and https addresses reach the
/// world's <see cref="IUrlOpener"/>; any other is refused and reported. An empty address opens nothing: the
/// in-window host shows its own page for it instead, when there is one.
/// </summary>
public static class UrlOpen
{
    /// <summary>Whether the address may be opened: absolute, http or https.</summary>
    public static bool Allowed(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    /// <param name="pageTitle">the title of the in-window host's page shown when the address is empty</param>
    /// <param name="pageBody">that page's text</param>
    /// <returns>whether the address went to the opener</returns>
    public static bool Open(string? address, string? pageTitle = null, string pageBody = "")
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            if (pageTitle is not null && ADSS.Host is DesktopAdHost desk) desk.ShowPage(pageTitle, pageBody);
            return false;
        }
        if (!Allowed(address, out var uri))
        {
            EditorDebugError.AnyError(typeof(UrlOpen), "refused to open '" + address + "': only absolute http and https addresses are opened", false);
            return false;
        }
        var opener = World.Current?.Services.Get<IUrlOpener>();
        if (opener is null)
        {
            Log.Info("No address opener in this world: " + uri!.AbsoluteUri);
            return false;
        }
        try { opener.Open(uri!); }
        catch (Exception e) { Log.Warning("The address could not be opened: " + e.Message); }
        return true;
    }
}
