using Revude.Engine;

namespace Revude;

/// <summary>
/// The player's desktop settings beyond the saved look sensitivity, kept in the preference store
/// under these keys. Whoever changes one writes it here; whoever uses one reads it here, so the
/// settings panel, the pause panel and the renderer agree on names and defaults.
/// </summary>
public static class GameSettings
{
    public const string MasterVolumeKey = "MasterVolume";     // 0..100
    public const string FullscreenKey = "Fullscreen";         // 0/1
    public const string BrightnessKey = "Brightness";         // 0..100, 50 is neutral
    public const string InvertLookKey = "InvertLook";         // 0/1
    public const string MultisamplingKey = "Multisampling";   // -1 chosen by the renderer, 0 off, 1 on
    public const string CaptionsKey = "Captions";             // 0/1
    public const string InteractHintsKey = "InteractHints";   // 0/1: centre dot and the glint on lying items
    public const string RenderScaleKey = "RenderScale";       // 0 chosen by the renderer, else 25..100 per cent of the window
    public const string MouseLookKey = "MouseLook";           // 1 free (the default: a desktop player looks by moving the mouse), 0 drag to look as on a touch screen

    /// <summary>This game's store page, opened by the rate buttons when no ads document gives a link.</summary>
    public static string StorePageUrl => StorePage(World.Current?.App.PackageId ?? "com.revude.horror");

    /// <summary>The store's page of a package (the package name is escaped into the address).</summary>
    public static string StorePage(string packageId)
        => "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(packageId);

    // The ad layer's deployment settings: where the remote configuration lives, and how each
    // simulated ad network answers ("fill", "nofill" or "error", after a latency in milliseconds).
    public const string RemoteConfigUrlKey = "RemoteConfigUrl";
    public const string AdmobServesKey = "AdmobServes";
    public const string AdmobLatencyKey = "AdmobLatencyMs";
    public const string FacebookServesKey = "FacebookServes";
    public const string FacebookLatencyKey = "FacebookLatencyMs";

    static PreferenceStore? Prefs => World.Current?.Prefs;

    /// <summary>Address of the remote configuration (a JSON object of parameters); "" when none is set. The command line wins over the preference.</summary>
    public static string RemoteConfigUrl { get => Text(RemoteConfigUrlKey, ""); set => Prefs?.SetString(RemoteConfigUrlKey, value ?? ""); }
    public static string AdmobServes => Text(AdmobServesKey, "fill");
    public static int AdmobLatencyMs => Clamp(Get(AdmobLatencyKey, 600), 0, 60000);
    public static string FacebookServes => Text(FacebookServesKey, "fill");
    public static int FacebookLatencyMs => Clamp(Get(FacebookLatencyKey, 800), 0, 60000);

    public static int MasterVolume { get => Clamp(Get(MasterVolumeKey, 80), 0, 100); set => Set(MasterVolumeKey, Clamp(value, 0, 100)); }
    public static bool Fullscreen { get => Get(FullscreenKey, 0) != 0; set => Set(FullscreenKey, value ? 1 : 0); }
    public static int Brightness { get => Clamp(Get(BrightnessKey, 50), 0, 100); set => Set(BrightnessKey, Clamp(value, 0, 100)); }
    public static bool InvertLook { get => Get(InvertLookKey, 0) != 0; set => Set(InvertLookKey, value ? 1 : 0); }
    public static int Multisampling { get => Clamp(Get(MultisamplingKey, -1), -1, 1); set => Set(MultisamplingKey, Clamp(value, -1, 1)); }
    public static bool Captions { get => Get(CaptionsKey, 1) != 0; set => Set(CaptionsKey, value ? 1 : 0); }
    public static bool InteractHints { get => Get(InteractHintsKey, 1) != 0; set => Set(InteractHintsKey, value ? 1 : 0); }
    /// <summary>Whether moving the mouse looks round in play (the cursor held), rather than dragging with the button down.</summary>
    public static bool FreeMouseLook { get => Get(MouseLookKey, 1) == 1; set => Set(MouseLookKey, value ? 1 : 0); }
    public static int RenderScale { get => RenderPercent(Get(RenderScaleKey, 0)); set => Set(RenderScaleKey, RenderPercent(value)); }

    /// <summary>The render scales the settings panel offers, in per cent (0: automatic).</summary>
    public static readonly int[] RenderScaleChoices = [0, 100, 75, 50];

    static int RenderPercent(int v) => v <= 0 ? 0 : Clamp(v, 25, 100);

    static int Get(string key, int fallback) => Prefs?.GetInt(key, fallback) ?? fallback;

    static string Text(string key, string fallback)
    {
        if (World.Current?.Options.Settings.TryGetValue(key, out var given) == true) return given;
        return Prefs?.GetString(key, fallback) ?? fallback;
    }

    static void Set(string key, int value)
    {
        if (Prefs is { } prefs && (!prefs.HasKey(key) || prefs.GetInt(key, int.MinValue) != value)) prefs.SetInt(key, value);
    }

    static int Clamp(int v, int lo, int hi) => v < lo ? lo : v > hi ? hi : v;
}
