using System.Text.Json;
using System.Text.Json.Serialization;

namespace Revude;

public enum AdTypes { Banner = 0, Interstitial = 1, Rewarded = 2, AppOpen = 3 }

public enum AdPlateformTypes { Admob = 0, Facebook = 1 }

/// <summary>
/// The ads document: ad settings, the privacy and store links, the connection switch. Read from
/// JSON by field name (letter case does not matter, unknown keys are ignored, missing keys stay
/// zero or absent). It comes from outside the game, so a value of the wrong JSON type rejects the
/// whole document rather than half-reading it.
/// </summary>
public sealed class FirebaseJsonData
{
    public string? app_privacyPolicyLink;
    public string? app_RateGameLink;
    public int app_needInternet;
    public int app_updateAppDialogStatus;
    public string? app_versionCode;
    public int app_redirectOtherAppStatus;
    public string? app_newPackageName;
    public int app_adShowStatus;
    public string? assetBundleDataLoadURLAndroid;
    public string? assetBundleDataLoadURLIOS;
    public int app_interAdCounter;
    public string? assetBundleVersion;
    public string? assetBundleName;
    public string? app_adPlatformSequence;
    public string? app_alernateAdShow;
    public int app_adSequenceStatus;
    public int backFill;
    public List<MixedAdsFlow>? app_mixedAdFlow;
    public SplashAdsSetting? splashAdsSetting;
    public FacebookAdsData? facebookAdsData;
    public AdmobAdsData? admobAdsData;

    /// <summary>Network per ad type, built from <see cref="app_mixedAdFlow"/> when the mixed flow is switched on.</summary>
    [JsonIgnore] public Dictionary<AdTypes, AdPlateformTypes> mixedAdsFlowDic = new();

    /// <summary>A document with every switch off; what a mediation without a readable document acts on.</summary>
    internal static readonly FirebaseJsonData Empty = new();

    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads a document; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static FirebaseJsonData Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new FormatException("the document is empty");
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the document is not a JSON object");
            return doc.RootElement.Deserialize<FirebaseJsonData>(Options) ?? throw new FormatException("the document is null");
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Path is { Length: > 0 } path ? $"{path}: {e.Message}" : e.Message, e);
        }
    }

    /// <summary>
    /// An enumeration value from its exact, case-sensitive name or the decimal number of a defined
    /// value; anything else (other letter case, unknown numbers, combinations) is refused.
    /// </summary>
    public static bool TryParseName<T>(string? text, out T value) where T : struct, Enum
    {
        value = default;
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, text, StringComparison.Ordinal)) { value = Enum.Parse<T>(name); return true; }
        if (text.All(char.IsAsciiDigit) && int.TryParse(text, out var n) && Enum.IsDefined(typeof(T), n))
        {
            value = (T)Enum.ToObject(typeof(T), n);
            return true;
        }
        return false;
    }

    /// <summary>A text of the document cut to fit where it is shown; the document itself keeps it whole.</summary>
    public static string ForDisplay(string? text, int maxChars = 48)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var one = text.ReplaceLineEndings(" ").Trim();
        if (one.Length <= maxChars) return one;
        int cut = Math.Max(1, maxChars - 1);
        // Never split a character that takes two UTF-16 units.
        if (char.IsHighSurrogate(one[cut - 1])) cut--;
        return one[..cut].TrimEnd() + "…";
    }
}

/// <summary>Start-up ad settings: whether the loading screen asks for one, and which kind.</summary>
public sealed class SplashAdsSetting
{
    public int ad_showAdStatus;
    /// <summary>1: banner and an interstitial shown when loaded; 0: banner and an app-open ad; other: none.</summary>
    public int app_splashAd;
}

/// <summary>Audience Network settings.</summary>
public sealed class FacebookAdsData
{
    public int ad_showAdStatus;
    public string? BannderAdId;
    public string? InterstitialAdId;
    public string? RewardedAdId;
}

/// <summary>Admob settings; the "_ios" values are carried for the other mobile platform.</summary>
public sealed class AdmobAdsData
{
    public int ad_showAdStatus;
    public int ad_showAdStatus_ios;
    public string? BannderAdId;
    public string? InterstitialAdId;
    public string? RewardedAdId;
    public string? AppOpenAdId;
    public string? RewardedInterId;
    public string? BannderAdId_ios;
    public string? InterstitialAdId_ios;
    public string? RewardedAdId_ios;
    public string? AppOpenAdId_ios;
    public string? RewardedInterId_ios;
}

/// <summary>One entry of the mixed flow: an ad type name and the network that serves it.</summary>
public sealed class MixedAdsFlow
{
    public string? AdType;
    public string? AdNetwork;
}
