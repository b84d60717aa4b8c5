using System.Runtime.CompilerServices;
using System.Text.Json;
using Revude.Engine;

namespace Revude;

public enum DependencyStatus { Available, UnavailableMissing, UnavailableInvalid, UnavailableOther }

public enum LastFetchStatus { Success = 0, Failure = 1, Pending = 2 }

public enum FetchFailureReason { Invalid = 0, Throttled = 1, Error = 2 }

/// <summary>How the last fetch went: its status, why it failed, and until when fetching is throttled.</summary>
public sealed class RemoteConfigInfo
{
    public LastFetchStatus LastFetchStatus { get; internal set; } = LastFetchStatus.Success;
    public FetchFailureReason LastFetchFailureReason { get; internal set; } = FetchFailureReason.Invalid;
    /// <summary>Local time until which the service refuses fetches (MinValue: not throttled).</summary>
    public DateTime ThrottledEndTime { get; internal set; } = DateTime.MinValue;
    /// <summary>Local time of the last successful fetch (MinValue: none).</summary>
    public DateTime FetchTime { get; internal set; } = DateTime.MinValue;
}

/// <summary>A fetch that did not bring values: no network, a timeout, a refusal or an answer that is not a parameter object.</summary>
public sealed class RemoteConfigException(string message) : Exception(message);

/// <summary>
/// The game's remote-configuration service: parameters fetched as one JSON object
/// (<c>{"vortel": "…", "Zorva": "…"}</c>) from the address in <see cref="GameSettings.RemoteConfigUrl"/>.
/// Fetched values wait until activated. A 429 answer throttles fetching until the time the
/// server names. Requests run off the main loop; every task of this class completes on the main
/// loop, so whoever waits for one (a routine polling IsCompleted) reads and writes game state
/// there. One service per world.
/// </summary>
public sealed class RemoteConfigService
{
    static readonly ConditionalWeakTable<World, RemoteConfigService> PerWorld = new();

    /// <summary>How long the service waits before a throttled answer without Retry-After is retried.</summary>
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromMinutes(1);

    readonly World world;
    Dictionary<string, string> fetched = new(StringComparer.Ordinal);
    Dictionary<string, string> active = new(StringComparer.Ordinal);
    bool fetchedPending;
    Task? inFlight;
    string loggedProblem = "";

    RemoteConfigService(World world) => this.world = world;

    public static RemoteConfigService Of(World world) => PerWorld.GetValue(world, w => new RemoteConfigService(w));

    /// <summary>How long a fetch may take before it counts as failed.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The local clock (tests move it).</summary>
    internal Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    public bool AnalyticsCollectionEnabled { get; private set; }

    public RemoteConfigInfo Info { get; } = new();

    /// <summary>Why the last dependency check said unavailable ("" when available).</summary>
    public string DependencyProblem { get; private set; } = "";

    /// <summary>The address in use, from the command line or the preference.</summary>
    public static string Endpoint => GameSettings.RemoteConfigUrl.Trim();

    /// <summary>
    /// Checks that the service can be used: an http or https address is set. Answers on a later
    /// frame. Why it cannot is logged once per world, however many parts of the game ask.
    /// </summary>
    public Task<DependencyStatus> CheckDependenciesAsync()
    {
        var status = CheckDependenciesStatus(Endpoint);
        if (status != DependencyStatus.Available && DependencyProblem != loggedProblem)
        {
            loggedProblem = DependencyProblem;
            Log.Info($"Could not resolve all Firebase dependencies: {status} ({DependencyProblem})");
        }
        var done = new TaskCompletionSource<DependencyStatus>();
        world.MainThread.Post(() => done.SetResult(status));
        return done.Task;
    }

    public void SetAnalyticsCollectionEnabled(bool on) => AnalyticsCollectionEnabled = on;

    /// <summary>
    /// Fetches the parameters anew unless a successful fetch is younger than <paramref name="cacheExpiration"/>.
    /// The task faults with a <see cref="RemoteConfigException"/> when the fetch fails; <see cref="Info"/> says why.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        // The ads document and the game setting are fetched at the same start: a request on its way serves both.
        if (inFlight is { IsCompleted: false } running) return running;
        var done = new TaskCompletionSource();
        var now = Clock();
        if (cacheExpiration > TimeSpan.Zero && Info.LastFetchStatus == LastFetchStatus.Success && Info.FetchTime != DateTime.MinValue && now - Info.FetchTime < cacheExpiration)
        {
            world.MainThread.Post(() => done.SetResult());
            return done.Task;
        }
        if (now < Info.ThrottledEndTime)
        {
            world.MainThread.Post(() => Fail(done, FetchFailureReason.Throttled, $"fetching is throttled until {Info.ThrottledEndTime:yyyy-MM-dd HH:mm:ss}"));
            return done.Task;
        }
        var url = Endpoint;
        if (CheckDependenciesStatus(url) != DependencyStatus.Available)
        {
            world.MainThread.Post(() => Fail(done, FetchFailureReason.Error, DependencyProblem));
            return done.Task;
        }
        Info.LastFetchStatus = LastFetchStatus.Pending;
        world.App.WebGet(url, Timeout, answer => Finish(done, answer));
        return inFlight = done.Task;
    }

    DependencyStatus CheckDependenciesStatus(string url)
    {
        if (url.Length == 0) { DependencyProblem = "no remote-configuration address is set"; return DependencyStatus.UnavailableMissing; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        { DependencyProblem = "the remote-configuration address is not an http or https address"; return DependencyStatus.UnavailableInvalid; }
        DependencyProblem = "";
        return DependencyStatus.Available;
    }

    void Finish(TaskCompletionSource done, WebResponse answer)
    {
        if (answer.IsNetworkError) { Fail(done, FetchFailureReason.Error, "no answer from the remote configuration: " + answer.NetworkError); return; }
        if (answer.Status == 429)
        {
            Info.ThrottledEndTime = ThrottleEnd(Clock(), answer.RetryAfter ?? DefaultThrottle);
            Fail(done, FetchFailureReason.Throttled, $"the remote configuration is throttled until {Info.ThrottledEndTime:yyyy-MM-dd HH:mm:ss}");
            return;
        }
        if (answer.Status is < 200 or > 299) { Fail(done, FetchFailureReason.Error, $"the remote configuration answered {answer.Status}"); return; }
        Dictionary<string, string> values;
        try { values = ReadParameters(answer.Body); }
        catch (FormatException e) { Fail(done, FetchFailureReason.Error, "the remote configuration's answer is unreadable: " + e.Message); return; }
        fetched = values;
        fetchedPending = true;
        Info.LastFetchStatus = LastFetchStatus.Success;
        Info.FetchTime = Clock();
        done.SetResult();
    }

    /// <summary>
    /// When a throttle asked for by the server ends. A Retry-After date far in the future (or a
    /// negative wait) must not overflow the clock: the fetch would never finish, and the loading
    /// screen waits for it.
    /// </summary>
    static DateTime ThrottleEnd(DateTime now, TimeSpan wait)
    {
        if (wait <= TimeSpan.Zero) return now;
        return wait >= DateTime.MaxValue - now ? DateTime.MaxValue : now + wait;
    }

    void Fail(TaskCompletionSource done, FetchFailureReason reason, string message)
    {
        Info.LastFetchStatus = LastFetchStatus.Failure;
        Info.LastFetchFailureReason = reason;
        done.SetException(new RemoteConfigException(message));
    }

    /// <summary>One JSON object; a text parameter is its text, any other value its JSON (a document may be given inline).</summary>
    static Dictionary<string, string> ReadParameters(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object of parameters");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            return values;
        }
        catch (JsonException e) { throw new FormatException(e.Message); }
    }

    /// <summary>Makes the last fetched values the ones read; answers on a later frame whether anything changed.</summary>
    public Task<bool> ActivateAsync()
    {
        bool changed = false;
        if (fetchedPending)
        {
            changed = fetched.Count != active.Count || fetched.Any(kv => !active.TryGetValue(kv.Key, out var v) || v != kv.Value);
            active = fetched;
            fetchedPending = false;
        }
        var done = new TaskCompletionSource<bool>();
        world.MainThread.Post(() => done.SetResult(changed));
        return done.Task;
    }

    /// <summary>The active value of a parameter as a text; "" when the service has none.</summary>
    public string GetString(string key) => active.TryGetValue(key, out var v) ? v : "";

    public bool HasValue(string key) => active.ContainsKey(key);
}
