namespace Revude;

/// <summary>The ads document: ad settings, the privacy and store links, the connection switch.</summary>
public sealed class FirebaseJsonData
{
    public string? app_privacyPolicyLink;
    public string? app_RateGameLink;
    public int app_needInternet;
    public int app_interAdCounter;
}
