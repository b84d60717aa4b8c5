/*
 * Runs App.WebGet against a small HTTP server inside the test process. Serve starts the server
 * with a given answer, and Get sends the request and steps a TestWorld until the callback has run,
 * since answers are delivered during a frame. InternetOverride sets whether the world counts as
 * online, so the results don't depend on the machine's network. The tests cover the calling
 * thread, the timeout, the size limit, text decoding and requests that must not go out.
 */
using System.Net;
using System.Net.Sockets;

namespace Revude.Engine.Tests.Services;

/// <summary>Web GETs against a server on 127.0.0.1: answers come back on the main loop, slow servers time out.</summary>
public class WebGetTests
{
    static (HttpListener listener, string url) Serve(Func<HttpListenerResponse, Task> answer)
    {
        // Port 0 lets the system pick a free port. HttpListener needs a fixed number in its
        // prefix, so the probe finds one and gives it up before the listener binds to it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var ctx = await listener.GetContextAsync();
                    // Each request is answered in its own task, so a slow answer doesn't hold up
                    // the accept loop. The caught exceptions are those of a client that hung up or
                    // a listener that was closed, as in the timeout and size tests.
                    _ = Task.Run(async () => { try { await answer(ctx.Response); ctx.Response.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { } });
                }
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
        });
        return (listener, $"http://127.0.0.1:{port}/x");
    }

    static WebResponse Get(TestWorld t, string url, double timeoutSeconds, out int thread)
    {
        WebResponse? got = null;
        int seen = -1;
        t.World.App.WebGet(url, TimeSpan.FromSeconds(timeoutSeconds), r => { got = r; seen = Environment.CurrentManagedThreadId; });
        // This limit of three seconds is the test's own and doesn't depend on timeoutSeconds; it
        // keeps a lost callback from hanging the run.
        var deadline = DateTime.UtcNow.AddSeconds(3);
        // The frames have to be stepped here, on the test's thread, because the callback is handed
        // over by the main loop. The short sleep leaves time for the server's tasks.
        while (got == null && DateTime.UtcNow < deadline) { t.World.Step(1f / 60f); Thread.Sleep(1); }
        thread = seen;
        return got ?? throw new TimeoutException("no answer was handed back");
    }

    [Fact]
    public void AnOfflineAnswerComesOnTheNextFrameWhateverTheThreadPoolIsDoing()
    {
        using var t = new TestWorld();
        t.World.App.InternetOverride = false;
        // With the pool kept busy, an offline answer that went through a pool task couldn't arrive
        // within the single frame below.
        using var busy = new BusyThreadPool();
        WebResponse? got = null;
        t.World.App.WebGet("http://127.0.0.1:9/x", TimeSpan.FromSeconds(1), r => got = r);
        t.Frames(1);
        Assert.NotNull(got);
        Assert.Equal(0, got!.Status);
    }

    [Fact]
    public void TheAnswerAndTheServersWaitAreHandedToTheMainLoop()
    {
        var (listener, url) = Serve(r => { r.StatusCode = 429; r.Headers["Retry-After"] = "30"; return Task.CompletedTask; });
        using var server = listener;
        using var t = new TestWorld();
        t.World.App.InternetOverride = true;
        var answer = Get(t, url, 1, out int thread);
        // Step ran on this thread, so equal ids show that the callback came from the main loop and
        // not from a network thread.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(429, answer.Status);
        Assert.Equal(TimeSpan.FromSeconds(30), answer.RetryAfter);
    }

    [Fact]
    public void ASlowServerCostsTheTimeoutAndNoMore()
    {
        var (listener, url) = Serve(async _ => await Task.Delay(4000));
        using var server = listener;
        using var t = new TestWorld();
        t.World.App.InternetOverride = true;
        var started = DateTime.UtcNow;
        var answer = Get(t, url, 0.5, out _);
        Assert.True(answer.IsNetworkError);
        // The server would take four seconds. The lower bound shows that the request really waited
        // for its half second, the upper one that it then gave up.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.4, 2.0);
    }

    // A server that sends more than the game could ever want is cut off, told by its length or not.
    [Theory]
    [InlineData(AppServices.MaxAnswerBytes + 1, true)]
    [InlineData(AppServices.MaxAnswerBytes + 1, false)]
    [InlineData(64 << 20, false)]
    [InlineData(AppServices.MaxAnswerBytes, false)]
    public void AnAnswerLargerThanTheGameTakesIsRefused(int length, bool saysItsLength)
    {
        var (listener, url) = Serve(async r =>
        {
            // With a stated length the client can refuse at the headers; with chunked sending it
            // has to count the bytes as they arrive.
            if (saysItsLength) r.ContentLength64 = length;
            else r.SendChunked = true;
            var chunk = new byte[65536];
            Array.Fill(chunk, (byte)'a');
            // The last chunk is cut to what remains: a length of 65,537 goes out as 65,536 bytes
            // and then 1.
            for (int sent = 0; sent < length; sent += chunk.Length)
                await r.OutputStream.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, length - sent)));
        });
        using var server = listener;
        using var t = new TestWorld();
        t.World.App.InternetOverride = true;
        var answer = Get(t, url, 5, out _);
        if (length > AppServices.MaxAnswerBytes)
        {
            Assert.Equal("the answer is larger than 1024 KiB", answer.NetworkError);
            Assert.Equal("", answer.Body);
        }
        else
        {
            Assert.Equal(200, answer.Status);
            // The body is all "a", one byte per character, so its length in characters equals the
            // bytes sent. An answer of exactly the limit is still taken.
            Assert.Equal(length, answer.Body.Length);
        }
    }

    [Fact]
    public void AnAnswerWithAByteOrderMarkIsItsTextAlone()
    {
        // The mark goes out as the bytes EF BB BF. Left in the body, it would stand before the
        // brace and upset a JSON parser.
        var (listener, url) = Serve(async r => await r.OutputStream.WriteAsync("\uFEFF{\"a\": \"ü\"}"u8.ToArray()));
        using var server = listener;
        using var t = new TestWorld();
        t.World.App.InternetOverride = true;
        Assert.Equal("{\"a\": \"ü\"}", Get(t, url, 2, out _).Body);
    }

    [Theory]
    [InlineData("file:///etc/passwd", true)]
    [InlineData("http://127.0.0.1:9/x", false)]
    public void NothingLeavesWhenOfflineOrForAnotherScheme(string url, bool online)
    {
        using var t = new TestWorld();
        // The file address is tried while online, so only its scheme can stop it; the http address
        // is tried offline. Both give status 0.
        t.World.App.InternetOverride = online;
        var answer = Get(t, url, 1, out _);
        Assert.True(answer.IsNetworkError);
        Assert.Equal(0, answer.Status);
    }
}
