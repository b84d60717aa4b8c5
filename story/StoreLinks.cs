using Revude.Engine;

namespace Revude;

/// <summary>
/// Where the rate buttons send the player. The ads document may name a rate link; without a
/// document, without a link, or with a link that is not a web address, the game's own store
/// page is used. Only http and https links ever reach the browser.
/// </summary>
public static class StoreLinks
{
    /// <summary>The rate link of the ads document when it is a web address, else the store page.</summary>
    public static string RateLink()
    {
        var link = AdsManager.instance?._firebaseJsonData?.app_RateGameLink;
        if (IsWebLink(link)) return link!;
        if (!string.IsNullOrEmpty(link)) Log.Warn($"rate link is not a web address, using the store page: '{link}'");
        return GameSettings.StorePageUrl;
    }

    public static bool IsWebLink(string? link)
        => Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Opens the rate link of the end screens.</summary>
    public static void OpenRateLink(World world) => LinkNotice.Open(world, RateLink());

    /// <summary>Opens this game's page in the store.</summary>
    public static void OpenStorePage(World world) => LinkNotice.Open(world, GameSettings.StorePage(world.App.PackageId));
}
