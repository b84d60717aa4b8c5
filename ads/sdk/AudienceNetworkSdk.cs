using System.Runtime.CompilerServices;
using Revude.Engine;

namespace Revude;

/// <summary>
/// Our stand-in for the Audience Network SDK: test devices, initialisation, a banner view and
/// the interstitial and rewarded-video formats, serving house advertisements. The answers are
/// worked out on the thread pool; like the real SDK's layer for games, it delivers its callbacks
/// on the main loop. One per world.
/// </summary>
public sealed class AudienceNetworkSdk : SimulatedNetwork
{
    static readonly ConditionalWeakTable<World, AudienceNetworkSdk> PerWorld = new();
    readonly List<string> testDevices = new();

    AudienceNetworkSdk(World world) : base(world, "Facebook", GameSettings.FacebookServes, GameSettings.FacebookLatencyMs) { }

    public static AudienceNetworkSdk Of(World world) => PerWorld.GetValue(world, w => new AudienceNetworkSdk(w));

    public IReadOnlyList<string> TestDevices => testDevices;
    bool initialized;

    /// <summary>When set, <see cref="Initialize"/> throws this message (an SDK that cannot start).</summary>
    public string? InitializationFailure { get; set; }

    public void AddTestDevice(string deviceId) => testDevices.Add(deviceId);

    public void Initialize()
    {
        if (InitializationFailure != null) throw new InvalidOperationException(InitializationFailure);
        initialized = true;
    }

    public bool IsInitialized() => initialized;

    /// <summary>Works out a load on the thread pool and delivers the answer (null: loaded) on the main loop.</summary>
    internal void Answer(Action<string?> onMainLoop) => Later(() =>
    {
        var error = Decide();
        OnMainLoop(() => onMainLoop(error));
    });
}
