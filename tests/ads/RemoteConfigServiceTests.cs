/*
 * Runs RemoteConfigService against a loopback HTTP server and covers fetching, activation, bad
 * answers, throttling and the address check. The Fetch helper starts a request and drives the
 * world until the task ends, then hands back the task unawaited, so that a fault can be inspected
 * instead of thrown. Fetched values stay apart from the active ones: GetString sees them only
 * after ActivateAsync. The server's hit count shows whether a request was really sent.
 */
using System.Net;
using System.Text;

namespace Revude.Tests.Ads;

/// <summary>The remote-configuration service against a real HTTP server on 127.0.0.1.</summary>
public class RemoteConfigServiceTests
{
    static (Task fetch, RemoteConfigService service) Fetch(AdsWorld t)
    {
        var service = RemoteConfigService.Of(t.World);
        var fetch = service.FetchAsync(TimeSpan.Zero);
        t.Until(() => fetch.IsCompleted, seconds: 3);
        return (fetch, service);
    }

    [Fact]
    public async Task AFetchedParameterIsReadOnlyOnceActivated()
    {
        // The three parameters differ in shape: JSON text inside a string, a plain string and a
        // bare object. The first comes back unescaped, and the object comes back as its JSON text.
        using var server = LoopbackServer.Json("""{"vortel": "{\"backFill\": 1}", "Zorva": "order-b", "inline": {"a": 1}}""");
        using var t = new AdsWorld(online: true, endpoint: server.Url);
        var (fetch, service) = Fetch(t);
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
        // The fetch has succeeded, yet the value still reads like a parameter the server never
        // named.
        Assert.Equal("", service.GetString("Zorva"));

        var activate = service.ActivateAsync();
        t.Until(() => activate.IsCompleted);
        Assert.True(await activate);
        Assert.Equal("order-b", service.GetString("Zorva"));
        Assert.Equal("{\"backFill\": 1}", service.GetString("vortel"));
        Assert.Equal("""{"a": 1}""", service.GetString("inline"));
        Assert.Equal("", service.GetString("missing"));
    }

    /// <summary>
    /// Only status 429 counts as throttling. A 500, a dead port, a late answer and a body that is
    /// no JSON object all give the general Error reason.
    /// </summary>
    public static TheoryData<string, FetchFailureReason> BadAnswers() => new()
    {
        { "timeout", FetchFailureReason.Error },
        { "malformed", FetchFailureReason.Error },
        { "list", FetchFailureReason.Error },
        { "server error", FetchFailureReason.Error },
        { "unreachable", FetchFailureReason.Error },
        { "throttled", FetchFailureReason.Throttled },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void AnAnswerWithoutParametersIsAFailedFetchThatKeepsTheActiveValues(string answer, FetchFailureReason reason)
    {
        using var server = new LoopbackServer(async r =>
        {
            switch (answer)
            {
                // Three seconds is longer than the 2.5 the last assertion allows, so the service
                // has to give up on its own before the answer arrives.
                case "timeout": await Task.Delay(3000); break;
                case "malformed": await r.OutputStream.WriteAsync(Encoding.UTF8.GetBytes("{\"vortel\": ")); break;
                case "list": await r.OutputStream.WriteAsync(Encoding.UTF8.GetBytes("[1, 2]")); break;
                case "server error": r.StatusCode = 500; break;
                case "throttled": r.StatusCode = 429; r.Headers["Retry-After"] = "120"; break;
            }
        });
        // The unreachable case aims at a free port on which this test starts no listener; the
        // server above runs but is not addressed.
        var url = answer == "unreachable" ? $"http://127.0.0.1:{LoopbackServer.FreePort()}/config" : server.Url;
        using var t = new AdsWorld(online: true, endpoint: url);
        var started = DateTime.UtcNow;
        var (fetch, service) = Fetch(t);
        Assert.True(fetch.IsFaulted);
        // A faulted task wraps its exception in an AggregateException, so the service's own type
        // is found one level down.
        Assert.IsType<RemoteConfigException>(fetch.Exception!.InnerException);
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        Assert.Equal(reason, service.Info.LastFetchFailureReason);
        Assert.Equal("", service.GetString("vortel"));
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(2.5), "a slow server costs the timeout, not more");
    }

    [Fact]
    public void AThrottledServiceIsNotAskedAgainBeforeItsTime()
    {
        using var server = new LoopbackServer(r => { r.StatusCode = 429; r.Headers["Retry-After"] = "120"; return Task.CompletedTask; });
        using var t = new AdsWorld(online: true, endpoint: server.Url);
        var (_, service) = Fetch(t);
        var until = service.Info.ThrottledEndTime;
        // Retry-After asks for 120 seconds. The range leaves 20 seconds for a slow run and one
        // second above for rounding.
        Assert.InRange((until - DateTime.Now).TotalSeconds, 100, 121);

        // The second fetch fails as throttled without reaching the server, so the hit count stays
        // at 1.
        var (again, _) = Fetch(t);
        Assert.True(again.IsFaulted);
        Assert.Equal(FetchFailureReason.Throttled, service.Info.LastFetchFailureReason);
        Assert.Equal(1, server.Hits);

        // Moving the service's clock one second past the end replaces a two-minute wait; the next
        // fetch goes out and makes the second hit.
        service.Clock = () => until.AddSeconds(1);
        Fetch(t);
        Assert.Equal(2, server.Hits);
    }

    [Fact]
    public void AThrottleUntilTheEndOfTimeStillEndsTheFetch()
    {
        using var server = new LoopbackServer(r => { r.StatusCode = 429; r.Headers["Retry-After"] = "Fri, 31 Dec 9999 23:59:59 GMT"; return Task.CompletedTask; });
        using var t = new AdsWorld(online: true, endpoint: server.Url);
        var service = RemoteConfigService.Of(t.World);
        // A local clock ahead of Greenwich, as east of it: the server's date lies past the last one a clock holds.
        service.Clock = () => DateTime.Now.AddHours(3);
        var (fetch, _) = Fetch(t);
        Assert.True(fetch.IsFaulted);
        Assert.Equal(FetchFailureReason.Throttled, service.Info.LastFetchFailureReason);
        // DateTime arithmetic throws when it passes the maximum, so the end time has to be capped
        // there for the fetch to finish as an ordinary throttled failure.
        Assert.Equal(DateTime.MaxValue, service.Info.ThrottledEndTime);
    }

    /// <summary>
    /// No address is Missing, while text that is no address or has another scheme is Invalid. The
    /// last row is Available although this test starts no server: the check judges the address, not
    /// whether anything answers.
    /// </summary>
    [Theory]
    [InlineData(null, DependencyStatus.UnavailableMissing)]
    [InlineData("", DependencyStatus.UnavailableMissing)]
    [InlineData("ftp://127.0.0.1/config", DependencyStatus.UnavailableInvalid)]
    [InlineData("not an address", DependencyStatus.UnavailableInvalid)]
    [InlineData("http://127.0.0.1:9/config", DependencyStatus.Available)]
    public async Task TheServiceIsAvailableOnlyWithAWebAddress(string? endpoint, DependencyStatus expected)
    {
        using var t = new AdsWorld(online: true, endpoint: endpoint);
        var check = RemoteConfigService.Of(t.World).CheckDependenciesAsync();
        // The check is still pending when the call returns and completes only as the world is
        // driven on.
        Assert.False(check.IsCompleted);
        t.Until(() => check.IsCompleted);
        Assert.Equal(expected, await check);
    }

    [Fact]
    public void OfflineNoRequestLeavesTheMachine()
    {
        // The server is up and its address valid, so zero hits can only be due to the world being
        // offline.
        using var server = LoopbackServer.Json("""{"Zorva": "x"}""");
        using var t = new AdsWorld(online: false, endpoint: server.Url);
        var (fetch, _) = Fetch(t);
        Assert.True(fetch.IsFaulted);
        Assert.Equal(0, server.Hits);
    }
}
