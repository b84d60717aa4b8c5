using Revude.Engine;

namespace Revude;

public enum AdFormat { Banner, Interstitial, Rewarded, AppOpen, RewardedInterstitial }

/// <summary>How a simulated network answers a load: with an ad, with "no fill", or with an error.</summary>
public enum AdFill { Fill, NoFill, Error }

/// <summary>One ad request as the network saw it, kept so the consent marker can be checked per request.</summary>
public readonly record struct AdRequestRecord(string Network, AdFormat Format, string UnitId, bool NonPersonalized);

/// <summary>
/// What the two simulated ad networks share: the answer they give (fill, no fill or error, after a
/// latency, both from the settings), the log of requests, and house advertisements as what they
/// serve. Answers are worked out on a thread-pool thread, as a real SDK's would be.
/// </summary>
public abstract class SimulatedNetwork
{
    protected readonly World world;
    readonly List<AdRequestRecord> requests = new();

    protected SimulatedNetwork(World world, string name, string serves, int latencyMs)
    {
        this.world = world;
        Name = name;
        Fill = ParseFill(serves);
        Latency = TimeSpan.FromMilliseconds(latencyMs);
    }

    public string Name { get; }
    public AdFill Fill { get; set; }
    public TimeSpan Latency { get; set; }

    /// <summary>The house advertisements this network shows.</summary>
    public HouseAds Presenter => HouseAds.Of(world);

    /// <summary>Every request so far, oldest first (a copy).</summary>
    public AdRequestRecord[] Requests { get { lock (requests) return requests.ToArray(); } }

    internal void Record(AdFormat format, string unitId, bool nonPersonalized)
    {
        lock (requests) requests.Add(new AdRequestRecord(Name, format, unitId ?? "", nonPersonalized));
    }

    /// <summary>Runs <paramref name="work"/> on the thread pool once the latency has passed (a load's answer).</summary>
    internal void Later(Action work) => OnThreadPool(work, Latency);

    /// <summary>Runs <paramref name="work"/> on the thread pool at once (a report of something the player did).</summary>
    internal void Soon(Action work) => OnThreadPool(work, TimeSpan.Zero);

    void OnThreadPool(Action work, TimeSpan delay)
    {
        Interlocked.Increment(ref inFlight);
        Task.Run(async () =>
        {
            try
            {
                if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
                work();
            }
            catch (Exception e) { Log.Error($"{Name}: a callback failed: {e}"); }
            finally { Interlocked.Decrement(ref inFlight); }
        });
    }

    int inFlight;

    /// <summary>Answers still being worked out on the thread pool.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>Runs <paramref name="work"/> on the main loop.</summary>
    internal void OnMainLoop(Action work) => world.MainThread.Post(work);

    /// <summary>The answer to a load: null for an ad, otherwise the error text. Read on the thread pool.</summary>
    internal string? Decide()
    {
        if (!world.App.InternetReachable) return "Network error";
        return Fill switch
        {
            AdFill.Fill => null,
            AdFill.NoFill => "No fill",
            _ => "Internal error",
        };
    }

    static AdFill ParseFill(string text) => text.Trim().ToLowerInvariant() switch
    {
        "nofill" or "no fill" or "no-fill" => AdFill.NoFill,
        "error" => AdFill.Error,
        _ => AdFill.Fill,
    };
}
