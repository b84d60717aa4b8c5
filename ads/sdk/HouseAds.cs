using System.Runtime.CompilerServices;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// What the simulated networks serve: the game's own advertisements for its other chapters, its
/// achievements and its character viewer, drawn on a canvas of their own above everything and
/// kept across scene loads. A full-screen card at a time, and banner strips at the bottom.
/// </summary>
public sealed class HouseAds
{
    static readonly ConditionalWeakTable<World, HouseAds> PerWorld = new();

    readonly record struct Promo(string Icon, string TitleKey, string BodyKey, string BannerKey);

    static readonly Promo[] Promos =
    [
        new("icon:door", "Ads.Promo.Chapters.Title", "Ads.Promo.Chapters.Body", "Ads.Promo.Chapters.Banner"),
        new("icon:gift", "Ads.Promo.Achievements.Title", "Ads.Promo.Achievements.Body", "Ads.Promo.Achievements.Banner"),
        new("icon:eye", "Ads.Promo.Characters.Title", "Ads.Promo.Characters.Body", "Ads.Promo.Characters.Banner"),
    ];

    readonly World world;
    GameObject? overlay;
    HouseAdCard? card;
    int nextPromo;

    HouseAds(World world) => this.world = world;

    public static HouseAds Of(World world) => PerWorld.GetValue(world, w => new HouseAds(w));

    /// <summary>The full-screen card on screen, or null.</summary>
    public HouseAdCard? FullScreen => card != null && !card.IsDestroyed ? card : null;

    GameObject Overlay()
    {
        if (overlay != null && !overlay.IsDestroyed) return overlay;
        overlay = world.Create("AdsOverlay");
        overlay.AddComponent<Canvas>().SortOrder = 1000;
        overlay.AddComponent<UiRect>();
        world.KeepAcrossLoads(overlay);
        return overlay;
    }

    /// <summary>Puts a banner strip at the bottom of the screen. Main loop only.</summary>
    public GameObject? ShowBanner(string network)
    {
        var banner = world.Instantiate("Ads/HouseBanner", Overlay());
        if (banner == null) return null;
        var promo = Promos[nextPromo++ % Promos.Length];
        SetText(banner, "HouseBannerBadge", GameTexts.Get("Ads.BannerBadge"));
        SetText(banner, "HouseBannerText", GameTexts.Get(promo.BannerKey));
        // The network that served it, as a real ad names its source; unit ids stay in the network's request records.
        SetText(banner, "HouseBannerNetwork", FirebaseJsonData.ForDisplay(network, 40));
        return banner;
    }

    /// <summary>
    /// Shows a full-screen advertisement; null when one is already on screen. <paramref name="rewardSeconds"/>
    /// above zero makes it a rewarded one: watched that long, it reports the reward. Main loop only.
    /// </summary>
    public HouseAdCard? ShowFullScreen(string network, AdFormat format, float closeDelay, float rewardSeconds)
    {
        if (FullScreen != null) return null;
        var o = world.Instantiate("Ads/HouseFullScreen", Overlay());
        var c = o?.GetComponent<HouseAdCard>();
        if (c == null) return null;
        var promo = Promos[nextPromo++ % Promos.Length];
        c.Icon?.Sprite = promo.Icon;
        c.Title?.Text = GameTexts.Get(promo.TitleKey);
        c.Body?.Text = GameTexts.Get(promo.BodyKey);
        c.Badge?.Text = GameTexts.Get("Ads.Label");
        c.Footer?.Text = FirebaseJsonData.ForDisplay($"{network} · {format}", 64);
        c.Begin(closeDelay, rewardSeconds);
        // A card over a mouse-look view needs the pointer to be closed.
        world.Input.CursorLocked = false;
        card = c;
        return c;
    }

    static void SetText(GameObject root, string name, string text)
    {
        var t = root.FindDescendantOrSelf(name)?.GetComponent<UiText>();
        if (t != null) t.Text = text;
    }
}
