using System.Runtime.CompilerServices;
using Revude.Engine;

namespace Revude;

/// <summary>
/// Our stand-in for the Admob SDK: initialisation, banners and the full-screen formats, serving
/// house advertisements. Like the real one it reports every outcome on a thread-pool thread;
/// whoever listens hands the report to the main loop. One per world.
/// </summary>
public sealed class AdmobSdk : SimulatedNetwork
{
    /// <summary>The simulator's device id, as the SDK lets a test list name it.</summary>
    public const string SimulatorId = "SIMULATOR";

    static readonly ConditionalWeakTable<World, AdmobSdk> PerWorld = new();

    AdmobSdk(World world) : base(world, "Admob", GameSettings.AdmobServes, GameSettings.AdmobLatencyMs) { }

    public static AdmobSdk Of(World world) => PerWorld.GetValue(world, w => new AdmobSdk(w));

    public RequestConfiguration Configuration { get; private set; } = new();
    public bool IsInitialized { get; private set; }

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<bool> onDone) => Later(() => { IsInitialized = true; onDone(true); });

    /// <summary>Loads a full-screen ad of a format; the callback gets the ad or the error, on the thread pool.</summary>
    public void Load(AdFormat format, string unitId, AdRequest request, Action<AdmobFullScreenAd?, AdError?> onLoaded)
    {
        Record(format, unitId, request.IsNonPersonalized);
        Later(() =>
        {
            if (Decide() is { } error) onLoaded(null, new AdError(error == "No fill" ? 3 : 0, error));
            else onLoaded(new AdmobFullScreenAd(this, format, unitId), null);
        });
    }
}
