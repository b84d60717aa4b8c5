using System.Net;
using System.Net.Sockets;
using System.Text;
using Revude.Engine;

namespace Revude.Tests.Ads;

/// <summary>
/// A world for the ad layer: online or offline as asked, real web requests (to loopback only),
/// the simulated networks answering at once, and the mediation template placed with an ads
/// document of the test's own as its default.
/// </summary>
sealed class AdsWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    readonly string data = Path.Combine(Path.GetTempPath(), "revude-ads-" + Guid.NewGuid().ToString("N"));
    readonly bool ownsData = true;
    public World World { get; private set; }
    public AdsManager? Ads { get; private set; }

    /// <summary>The log lines of this test alone, not of the tests running beside it.</summary>
    readonly LogCapture lines = Log.Capture();

    public AdsWorld(bool online = true, string? endpoint = null, string? dataFolder = null)
    {
        Log.ToStderr = false;
        GameSetup.Install();
        VariblesGlobal.ResetToStartValues();
        if (dataFolder != null) { data = dataFolder; ownsData = false; }
        World = NewWorld(online, endpoint);
    }

    World NewWorld(bool online, string? endpoint)
    {
        var o = new WorldOptions { DataFolder = data, Seed = 1, InternetReachable = online };
        if (endpoint != null) o.Settings[GameSettings.RemoteConfigUrlKey] = endpoint;
        var w = new World(o);
        AdmobSdk.Of(w).Latency = TimeSpan.Zero;
        AudienceNetworkSdk.Of(w).Latency = TimeSpan.Zero;
        RemoteConfigService.Of(w).Timeout = TimeSpan.FromSeconds(1);
        return w;
    }

    public string DataFolder => data;

    public AdmobSdk Admob => AdmobSdk.Of(World);
    public AudienceNetworkSdk Facebook => AudienceNetworkSdk.Of(World);

    /// <summary>Places the mediation with <paramref name="defaultDocument"/> (the shipped one when null) and runs its start-up.</summary>
    public AdsManager Place(string? defaultDocument = null, bool waitForStartUp = true)
    {
        var o = World.Instantiate("Ads/AdsManager") ?? throw new InvalidOperationException("no mediation template");
        Ads = o.GetComponent<AdsManager>()!;
        if (defaultDocument != null)
        {
            var file = Path.Combine(data, "default-ads.json");
            Directory.CreateDirectory(data);
            File.WriteAllText(file, defaultDocument);
            Ads._defaultAdsData = file;
        }
        if (waitForStartUp) Until(() => Ads.isFirebaseProcessDone);
        Frames(2);
        return Ads;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(Frame);
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame));

    /// <summary>Steps frames until the condition holds, giving thread-pool answers real time to arrive (2 s at most).</summary>
    public void Until(Func<bool> condition, double seconds = 2)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition did not come true in time");
            World.Step(Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames until the networks have answered everything and the answers were handled.</summary>
    public void Settle()
    {
        int quiet = 0;
        var deadline = DateTime.UtcNow.AddSeconds(3);
        while (quiet < 3)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the ad networks kept working");
            bool idle = Admob.InFlight == 0 && Facebook.InFlight == 0 && World.MainThread.Pending == 0;
            World.Step(Frame);
            quiet = idle && Admob.InFlight == 0 && Facebook.InFlight == 0 && World.MainThread.Pending == 0 ? quiet + 1 : 0;
            if (!idle) Thread.Sleep(1);
        }
    }

    public IReadOnlyList<string> Lines => lines.Lines;

    public int Count(string logText) => lines.Lines.Count(l => l.Contains(logText, StringComparison.Ordinal));

    public void Dispose()
    {
        World.Dispose();
        VariblesGlobal.ResetToStartValues();
        if (ownsData) Delete(data);
        lines.Dispose();
    }

    public static void Delete(string folder)
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The shipped default document with some values changed (JSON snippets by key).</summary>
    public static string Document(params (string Key, string Json)[] changes)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(ContentStore.PathOf("ads/default-ads.json")))!.AsObject();
        foreach (var (key, json) in changes)
        {
            if (json == "-") node.Remove(key);
            else node[key] = System.Text.Json.Nodes.JsonNode.Parse(json);
        }
        return node.ToJsonString();
    }
}

/// <summary>A real HTTP server on 127.0.0.1 that answers every request with what the test says.</summary>
sealed class LoopbackServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly CancellationTokenSource stop = new();
    int hits;

    public LoopbackServer(Func<HttpListenerResponse, Task> answer)
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                Interlocked.Increment(ref hits);
                _ = Task.Run(async () =>
                {
                    try { await answer(ctx.Response); ctx.Response.Close(); }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException) { }
                });
            }
        });
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/config";
    public int Hits => Volatile.Read(ref hits);

    /// <summary>A server that answers with a JSON body.</summary>
    public static LoopbackServer Json(string body, int status = 200) => new(async r =>
    {
        r.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(body);
        r.ContentType = "application/json";
        await r.OutputStream.WriteAsync(bytes);
    });

    /// <summary>Parameters as the remote configuration serves them, each value a text.</summary>
    public static string Parameters(params (string Key, string Value)[] values)
    {
        var o = new System.Text.Json.Nodes.JsonObject();
        foreach (var (k, v) in values) o[k] = v;
        return o.ToJsonString();
    }

    /// <summary>A local port nothing listens on.</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
    }
}
