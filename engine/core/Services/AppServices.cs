using System.Diagnostics;
using System.Net.Http;
using System.Reflection;

namespace Revude.Engine;

/// <summary>The answer of a web GET: a status code from the server, or a network error.</summary>
public sealed record WebResponse(int Status, string Body, string? NetworkError)
{
    public bool IsNetworkError => NetworkError != null;

    /// <summary>How long the server asked us to wait before asking again (its Retry-After), if it said.</summary>
    public TimeSpan? RetryAfter { get; init; }
}

/// <summary>
/// What the game asks of the platform: quit, open a link, the system language, the version,
/// whether the internet is reachable, the package identifier and a web GET.
/// </summary>
public sealed class AppServices(World world)
{
    // Each request brings its own timeout; the client's own would cut every request at one length.
    static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>How long a web GET may take unless the caller says otherwise.</summary>
    public static readonly TimeSpan DefaultWebTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The longest answer a web GET takes. The game asks only for small documents; a server that
    /// sends gigabytes would otherwise fill the memory within the timeout.
    /// </summary>
    public const int MaxAnswerBytes = 1 << 20;

    /// <summary>The system language's English name ("German", "Russian", …).</summary>
    public string SystemLanguage { get; set; } = world.Options.SystemLanguage;
    public string Version { get; set; } = typeof(AppServices).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "1.0";
    public string PackageId { get; set; } = "com.revude.horror";

    /// <summary>Links the game asked to open, newest last (tests read them; the desktop also opens them).</summary>
    public List<string> OpenedLinks { get; } = new();

    /// <summary>False while links are only recorded (headless runs, tests).</summary>
    public bool OpenLinksInBrowser { get; set; } = !world.Options.Headless;

    /// <summary>
    /// Hands an address to a browser and answers whether one took it; the system's opener unless
    /// replaced (tests). The answer may come late: an opener without a browser behind it fails
    /// only when it exits.
    /// </summary>
    public Func<string, Task<bool>> Browser { get; set; } = SystemBrowser;

    public void Quit() => world.QuitRequested = true;

    /// <summary>
    /// Hands an http or https link to the system browser; anything else is refused and logged.
    /// When no browser takes it, <paramref name="notOpened"/> hears the address on the main loop.
    /// </summary>
    public bool OpenLink(string url, Action<string>? notOpened = null)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn($"refused to open a link that is not http or https: '{url}'");
            return false;
        }
        var address = uri.AbsoluteUri;
        OpenedLinks.Add(address);
        if (!OpenLinksInBrowser) return true;
        var opened = Browser(address);
        if (opened.IsCompleted) { if (!opened.Result) NotOpened(address, notOpened); return opened.Result; }
        var queue = world.MainThread;
        opened.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully || !t.Result) queue.Post(() => NotOpened(address, notOpened));
        }, TaskScheduler.Default);
        return true;
    }

    static void NotOpened(string address, Action<string>? notOpened)
    {
        Log.Warn($"no browser opened {address}");
        notOpened?.Invoke(address);
    }

    static Task<bool> SystemBrowser(string address)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Process.Start(new ProcessStartInfo(address) { UseShellExecute = true })?.Dispose();
                return Task.FromResult(true);
            }
            // xdg-open (or open) hands the address on and exits; without a browser it exits with an error.
            var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(address);
            var p = Process.Start(psi);
            if (p == null) return Task.FromResult(false);
            return p.WaitForExitAsync().ContinueWith(_ =>
            {
                using (p) return p.ExitCode == 0;
            }, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            // Why, for the log file; the warning that no browser opened follows on its own.
            Log.Info($"could not start a browser for {address}: {e.Message}");
            return Task.FromResult(false);
        }
    }

    /// <summary>
    /// Answers <see cref="InternetReachable"/> instead of the network interfaces (the --offline
    /// option, tests); null asks the interfaces. While it is false, web requests fail at once.
    /// </summary>
    public bool? InternetOverride { get; set; } = world.Options.InternetReachable;

    /// <summary>Whether the device has a network connection at all. Cheap enough for every frame.</summary>
    public bool InternetReachable => InternetOverride ?? NetworkReachability.IsReachable;

    /// <summary>
    /// Starts a GET off the main loop; it gives up after <paramref name="timeout"/> (10 s unless
    /// given). The task's result is read by a routine on the main loop
    /// (Wait.Until(() => task.IsCompleted)), or use the overload that hands the answer back.
    /// </summary>
    public Task<WebResponse> WebGet(string url, CancellationToken cancel = default, TimeSpan? timeout = null)
    {
        if (world.Options.WebHandler is { } handler) return handler(url, cancel);
        if (InternetOverride == false) return Task.FromResult(new WebResponse(0, "", "no network connection"));
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Task.FromResult(new WebResponse(0, "", $"'{url}' is not an http or https address"));
        // Even starting a request (the client, its handlers, the timer) costs the first frame
        // milliseconds: all of it happens on the thread pool.
        var limit = timeout ?? DefaultWebTimeout;
        return Task.Run(() => Fetch(uri, cancel, limit), CancellationToken.None);
    }

    /// <summary>Starts a GET off the main loop and runs <paramref name="onMainLoop"/> with the answer on the main loop.</summary>
    public void WebGet(string url, TimeSpan timeout, Action<WebResponse> onMainLoop)
    {
        var queue = world.MainThread;
        var get = WebGet(url, default, timeout);
        // An answer already there (offline, refused) comes on the next frame, not after a hop
        // through the thread pool that a busy machine makes later.
        if (get.IsCompleted) { var now = AnswerOf(get); queue.Post(() => onMainLoop(now)); return; }
        get.ContinueWith(t =>
        {
            var answer = AnswerOf(t);
            queue.Post(() => onMainLoop(answer));
        }, TaskScheduler.Default);
    }

    static WebResponse AnswerOf(Task<WebResponse> t)
        => t.IsCompletedSuccessfully ? t.Result : new WebResponse(0, "", t.Exception?.InnerException?.Message ?? "the request was cancelled");

    static async Task<WebResponse> Fetch(Uri uri, CancellationToken cancel, TimeSpan timeout)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            using var resp = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var body = await ReadBody(resp.Content, limit.Token).ConfigureAwait(false);
            if (body == null) return new WebResponse(0, "", $"the answer is larger than {MaxAnswerBytes / 1024} KiB");
            return new WebResponse((int)resp.StatusCode, body, null) { RetryAfter = RetryAfterOf(resp) };
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new WebResponse(0, "", $"no answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException or IOException)
        {
            return new WebResponse(0, "", e.Message);
        }
    }

    /// <summary>The answer's text, or null when it is longer than <see cref="MaxAnswerBytes"/>.</summary>
    static async Task<string?> ReadBody(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[Math.Min(content.Headers.ContentLength ?? 16384, MaxAnswerBytes) + 1];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > MaxAnswerBytes) return null;
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxAnswerBytes + 1));
            }
            int read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
            if (read == 0) break;
            length += read;
        }
        if (length > MaxAnswerBytes) return null;
        // A byte-order mark is no part of the text (JSON readers refuse it).
        return EncodingOf(content).GetString(buffer, 0, length).TrimStart('\uFEFF');
    }

    static System.Text.Encoding EncodingOf(HttpContent content)
    {
        var charset = content.Headers.ContentType?.CharSet?.Trim('"');
        if (string.IsNullOrEmpty(charset)) return System.Text.Encoding.UTF8;
        try { return System.Text.Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return System.Text.Encoding.UTF8; }
    }

    static TimeSpan? RetryAfterOf(HttpResponseMessage resp)
    {
        var r = resp.Headers.RetryAfter;
        if (r?.Delta is { } delta) return delta;
        if (r?.Date is { } date)
        {
            var left = date - DateTimeOffset.UtcNow;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
        return null;
    }

    static readonly Dictionary<string, string> LanguageByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English", ["ru"] = "Russian", ["de"] = "German", ["tr"] = "Turkish", ["es"] = "Spanish",
        ["ja"] = "Japanese", ["fr"] = "French", ["it"] = "Italian", ["pt"] = "Portuguese", ["pl"] = "Polish",
        ["uk"] = "Ukrainian", ["zh"] = "Chinese", ["ko"] = "Korean", ["nl"] = "Dutch", ["sv"] = "Swedish",
        ["cs"] = "Czech", ["ar"] = "Arabic", ["fi"] = "Finnish", ["da"] = "Danish", ["no"] = "Norwegian",
        ["nb"] = "Norwegian", ["hu"] = "Hungarian", ["ro"] = "Romanian", ["el"] = "Greek", ["he"] = "Hebrew",
        ["id"] = "Indonesian", ["th"] = "Thai", ["vi"] = "Vietnamese", ["be"] = "Belarusian", ["kk"] = "Kazakh",
    };

    /// <summary>
    /// The English name of the user's language: from the usual environment variables
    /// ("de_DE.UTF-8" gives "German"), else from the language Windows or macOS shows its own
    /// menus in, else English.
    /// </summary>
    public static string DetectSystemLanguage() => DetectSystemLanguage(Environment.GetEnvironmentVariable, OsLanguage.UserInterfaceTag);

    internal static string DetectSystemLanguage(Func<string, string?> variable, Func<string?> systemTag)
    {
        foreach (var v in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var s = variable(v);
            if (string.IsNullOrEmpty(s) || s == "C" || s.StartsWith("C.", StringComparison.Ordinal) || s == "POSIX") continue;
            return NameOf(s.Split(':')[0]);
        }
        var tag = systemTag();
        return string.IsNullOrWhiteSpace(tag) ? "English" : NameOf(tag);
    }

    static string NameOf(string tag) => LanguageByCode.TryGetValue(tag.Split('_', '.', '-')[0], out var name) ? name : "Unknown";
}

/// <summary>A seedable random source; integer ranges exclude their upper bound.</summary>
public sealed class GameRandom(int seed)
{
    System.Random rng = new(seed);

    public void Reseed(int seed) => rng = new System.Random(seed);

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="max"/>.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float from min to max, both included.</summary>
    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    public float Value => (float)rng.NextDouble();
}
